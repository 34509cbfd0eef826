namespace MofuruReversi.Online;

/// <summary>Makes the card game's seeded generators.</summary>
public static class SeedDefinedRandomFactory
{
    public static SeedDefinedRandom Create(int seed) => new(seed);
}
