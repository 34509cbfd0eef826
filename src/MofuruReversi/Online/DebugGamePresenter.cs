using MofuruReversi.Platform;

namespace MofuruReversi.Online;

/// <summary>The developer overlay of the online game start: side and seed. Hidden unless the developer flag is set.</summary>
public sealed class DebugGamePresenter : Component
{
    public Text DebugText { get; set; } = null!;

    public Text SeedText { get; set; } = null!;

    private void Construct(DeveloperFlags flags)
    {
        if (!flags.IsDebugMode) GameObject.SetActive(false);
    }

    public void SetDebugText(string text) => DebugText.Value = text;

    public void SetSeedText(string seed) => SeedText.Value = seed;
}
