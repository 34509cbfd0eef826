/*
 * Holds the one button that OfflineGamePresenter switches off in Construct.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The match host's widgets.</summary>
public sealed class OfflineGameView : Component
{
    public Button TitleBackButton { get; set; } = null!;
}
