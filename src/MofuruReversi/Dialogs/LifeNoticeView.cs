using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>A short notice about the hearts with an OK that closes it.</summary>
public sealed class LifeNoticeView : Component
{
    public Text MessageText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
