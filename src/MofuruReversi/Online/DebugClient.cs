using MofuruReversi.Platform;

namespace MofuruReversi.Online;

/// <summary>Holds the session client for developer tools attached in the debugger; does nothing itself.</summary>
public sealed class DebugClient : Component
{
    public TestClient? TestClient { get; private set; }

    private void Construct(TestClient testClient) => TestClient = testClient;
}
