using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The level window's widgets; the level buttons are made under <see cref="Content"/>.</summary>
public sealed class LevelSettingsWindowView : Component
{
    public Button BackButton { get; set; } = null!;

    public GameObject Content { get; set; } = null!;

    /// <summary>The Master choice, apart from the ten levels and in a look of its own.</summary>
    public Button? MasterButton { get; set; }
}
