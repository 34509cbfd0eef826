/*
 * Gives WebLinkButton the button and the SupportLinks address that make it open the privacy
 * policy.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Support;

/// <summary>Opens the privacy policy.</summary>
public sealed class PrivacyPolicyButton : WebLinkButton
{
    /// <summary>
    /// Starts null, so assign it before LinkButton is used.
    /// </summary>
    public Button privacyPolicyButton { get; set; } = null!;

    protected override Button LinkButton => privacyPolicyButton;

    protected override string Address(SupportLinks links) => links.PrivacyPolicyUrl;
}
