using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>One level button and its label.</summary>
public sealed class LevelButtonView : Component
{
    public Button LevelButton { get; set; } = null!;

    public Text LevelText { get; set; } = null!;
}
