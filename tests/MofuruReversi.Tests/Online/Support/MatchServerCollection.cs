namespace MofuruReversi.Tests.Online.Support;

/// <summary>Tests that start match servers run one at a time, apart from the rest, so servers and timings don't fight.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MatchServerCollection
{
    public const string Name = "match server";
}
