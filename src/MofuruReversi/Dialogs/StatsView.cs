using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The statistics overlay: the online battle count, win rate and rating.</summary>
public sealed class StatsView : Component
{
    public enum ValueTextIndex
    {
        BattleNum = 0,
        WinRate = 1,
        Rating = 2,
    }

    public Button CloseButton { get; set; } = null!;

    /// <summary>The value texts in <see cref="ValueTextIndex"/> order.</summary>
    public IReadOnlyList<Text> ValueTexts { get; set; } = [];

    public Text GetValueText(ValueTextIndex valueTextIndex) => ValueTexts[(int)valueTextIndex];
}
