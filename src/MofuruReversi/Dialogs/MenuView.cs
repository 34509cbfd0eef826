using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The in-match menu's widgets.</summary>
public sealed class MenuView : Component
{
    public Button CloseButton { get; set; } = null!;

    public Button SoundSettingsButton { get; set; } = null!;

    public Button TitleBackButton { get; set; } = null!;

    public Button UndoButton { get; set; } = null!;

    public Button SuspendButton { get; set; } = null!;
}
