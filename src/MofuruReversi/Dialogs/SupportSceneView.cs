/*
 * Holds button references only; SupportScenePresenter.Construct finds this component on its own
 * object and subscribes to every button, so all must be assigned before it runs.
 */
using MofuruReversi.Platform;
using MofuruReversi.Framework.Support;

namespace MofuruReversi.Dialogs;

/// <summary>The support screen's buttons.</summary>
public sealed class SupportSceneView : Component
{
    public Button StatsButton { get; set; } = null!;
    /// <summary>
    /// Opens the privacy text as an overlay through DocumentDialogPresenter, not the browser.
    /// </summary>
    public Button PrivacyButton { get; set; } = null!;
    public Button LicenseButton { get; set; } = null!;

    /// <summary>The inquiry form.</summary>
    public Button SupportButton { get; set; } = null!;

    public Button DeveloperButton { get; set; } = null!;
    public Button SoundSettingsButton { get; set; } = null!;
    public Button BackButton { get; set; } = null!;
}
