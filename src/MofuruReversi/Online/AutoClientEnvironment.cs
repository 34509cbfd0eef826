using Microsoft.Extensions.Logging;

namespace MofuruReversi.Online;

/// <summary>What every automatic client shares: how to make its session client, the game's clock, the log and the waits.</summary>
public sealed record AutoClientEnvironment(
    Func<TestClient> CreateTestClient,
    TimeProvider Time,
    ILogger Logger,
    AutoTestSettings Settings);
