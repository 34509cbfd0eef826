namespace MofuruReversi.Online;

/// <summary>The card game's generators, all derived from the game seed so both peers deal the same cards.</summary>
public sealed class MemoryRandom
{
    public const int CreateCardsSeedIndex = 1;
    public const int DealCardsSeedIndex = 11;

    private int _seed;

    public void Initialize(int seed) => _seed = seed;

    /// <summary>A fresh generator for the seed plus <paramref name="seedIndex"/>, added with 32-bit wrap-around.</summary>
    public SeedDefinedRandom CreateRandom(int seedIndex) => SeedDefinedRandomFactory.Create(unchecked(_seed + seedIndex));
}
