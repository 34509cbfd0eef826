using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The mode dialog's widgets.</summary>
public sealed class SelectionGameModeDialogView : Component
{
    /// <summary>Offline against the computer.</summary>
    public Button OffilineButton { get; set; } = null!;

    public Button OnlineButton { get; set; } = null!;

    /// <summary>Two players at one computer.</summary>
    public Button Offiline2PButton { get; set; } = null!;

    public Button StatsButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;
}
