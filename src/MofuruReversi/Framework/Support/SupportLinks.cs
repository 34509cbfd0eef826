using MofuruReversi.Framework.Settings;

namespace MofuruReversi.Framework.Support;

/// <summary>The store pages and web links (section "SupportLinks" of Content/Links.json).</summary>
public sealed class SupportLinks
{
    public const string FileName = "Links.json";
    public const string SectionName = "SupportLinks";

    public string AndroidStoreUrl { get; init; } = "";

    public string IosStoreUrl { get; init; } = "";

    /// <summary>The inquiry form (requests and complaints).</summary>
    public string InquiryFormUrl { get; init; } = "";

    public string LicenseUrl { get; init; } = "";

    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>The review prompt is due on every launch count that is a multiple of this.</summary>
    [System.ComponentModel.DataAnnotations.Range(1, 1000)]
    public int ShowReviewLaunchCount { get; init; } = 4;

    public string ShareText { get; init; } = "";

    public string ShareUrl { get; init; } = "";

    public static SupportLinks Load(IEnumerable<string> commandLine, Microsoft.Extensions.Logging.ILogger logger, string? contentDirectory = null) =>
        ContentSettings.LoadOrDefault<SupportLinks>(FileName, SectionName, commandLine, logger, contentDirectory);
}
