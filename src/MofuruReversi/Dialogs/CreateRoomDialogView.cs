using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The room-creation dialog's widgets; <see cref="OkButton"/> is switched off and never used.</summary>
public sealed class CreateRoomDialogView : Component
{
    public Text RoomIdText { get; set; } = null!;

    public Text ContentText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;

    public Button CopyRoomIdButton { get; set; } = null!;
}
