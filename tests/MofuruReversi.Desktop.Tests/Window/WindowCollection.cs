namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>The window tests run one at a time and apart from the rest: each drives a whole game on a virtual display.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
