using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ads;

namespace MofuruReversi.Framework.Boot;

/// <summary>The first scene's component: it requests the bottom banner and moves straight on to the main scene.</summary>
public sealed partial class BootScene : Component
{
    public const string MainSceneName = "MireloScene";

    public AdMobBanner? _adMobBanner { get; set; }

    protected internal override void OnEnable()
    {
        _adMobBanner?.RequestBanner();
        Host.SceneManager.LoadScene(MainSceneName);
    }

    /// <summary>The first version number in the operating system's description, or null.</summary>
    public static Version? GetiOSVersion() => ParseVersion(RuntimeInformation.OSDescription);

    public static Version? ParseVersion(string description)
    {
        var m = VersionPattern().Match(description);
        return m.Success && Version.TryParse(m.Value, out var v) ? v : null;
    }

    [GeneratedRegex(@"([0-9]+)(\.[0-9]+)*")]
    private static partial Regex VersionPattern();
}
