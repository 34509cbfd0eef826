namespace MofuruReversi.Tests.Support;

/// <summary>
/// Tests that change process-wide state (environment variables) run alone, after the parallel
/// ones, so no other test reads their temporary values.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
