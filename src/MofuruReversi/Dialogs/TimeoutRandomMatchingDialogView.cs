using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The time-out notice's widgets; its wording is part of the layout.</summary>
public sealed class TimeoutRandomMatchingDialogView : Component
{
    public Button OkButton { get; set; } = null!;
}
