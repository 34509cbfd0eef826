/*
 * Gives WebLinkButton the button and the SupportLinks address that make it open the licence page.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Support;

/// <summary>Opens the licence page.</summary>
public sealed class LicenseButton : WebLinkButton
{
    /// <summary>
    /// Starts null, so assign it before LinkButton is used.
    /// </summary>
    public Button licenseButton { get; set; } = null!;

    protected override Button LinkButton => licenseButton;

    protected override string Address(SupportLinks links) => links.LicenseUrl;
}
