namespace MofuruReversi.Online;

/// <summary>The seed and local side of the last online game start; one per main scene.</summary>
public sealed class MemoryNetworkSettings
{
    public const int TurnFirst = 0;
    public const int TurnSecond = 1;

    private int _randomSeed;
    private int _turn;

    /// <summary>The game seed; 0 until set.</summary>
    public int RandomSeed
    {
        get => _randomSeed;
        set => _randomSeed = value;
    }

    /// <summary>The local side, <see cref="TurnFirst"/> or <see cref="TurnSecond"/>; 0 until set.</summary>
    public int Turn
    {
        get => _turn;
        set => _turn = value;
    }

    /// <summary>A seed for offline card games, where no server supplies one: the wrapping millisecond tick count.</summary>
    public void DecideRandomSeed() => RandomSeed = Environment.TickCount;
}
