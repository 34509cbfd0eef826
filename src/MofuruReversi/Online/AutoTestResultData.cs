namespace MofuruReversi.Online;

/// <summary>Exchanges finished by all automatic clients of one <see cref="AutoTest"/>; main thread only.</summary>
public sealed class AutoTestResultData
{
    public int ResultCount { get; set; }
}
