/*
 * Holds the input field and buttons that EnterRoomDialogPresenter reads, focuses and subscribes
 * to; BackButton is disabled while an answer is awaited.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The room-entry dialog's widgets.</summary>
public sealed class EnterRoomDialogView : Component
{
    public InputField GetInputField { get; set; } = null!;

    public Button EnterRoomButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;
}
