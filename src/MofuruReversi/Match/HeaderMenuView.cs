/*
 * Holds the two buttons, which must be set before HeaderMenuPresenter.Construct subscribes to
 * them.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The header's two buttons.</summary>
public sealed class HeaderMenuView : Component
{
    public Button MenuButton { get; set; } = null!;

    public Button PassButton { get; set; } = null!;
}
