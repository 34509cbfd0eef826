namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>The answer to a room creation; <paramref name="password"/> is the room identifier.</summary>
    public sealed record RoomInfo(int status_code, string password);
}
