using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Lives;

/// <summary>The plain life display: the number of hearts and the time to the next one.</summary>
// The view of LifePresenter, for a screen with the bare heart count; the menu uses LifeUIView.
public sealed class LifeView : Component
{
    public Text LifeNumText { get; set; } = null!;

    public Text LifeRecoverTimeText { get; set; } = null!;
}
