using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The life display with its recovery button (a rewarded video restores a heart).</summary>
public sealed class LifeUIView : Component
{
    public Text LifeText { get; set; } = null!;

    public Text LifeRecoverTime { get; set; } = null!;

    public Button RecoverButton { get; set; } = null!;
}
