namespace MofuruReversi.Online;

public sealed partial class MemoryClient
{
    /// <summary>The game start: the server's seed and this player's side (0 first, 1 second).</summary>
    public sealed record NetworkSettings(int seed, int turn) : IValidRecord
    {
        bool IValidRecord.IsValid() => turn is MemoryNetworkSettings.TurnFirst or MemoryNetworkSettings.TurnSecond;
    }
}
