/*
 * Fills the label once, in Start, from the version constants and the environment of the config
 * passed to Construct, which must have run by then.
 */
using MofuruReversi.Framework;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The version label: "Ver " + app version + "." + build number + "." + environment letter.</summary>
public sealed class AppVersionView : Component
{
    private NetworkConfig _networkConfig = null!;

    public Text Label { get; set; } = null!;

    private void Construct(NetworkConfig networkConfig) => _networkConfig = networkConfig;

    protected internal override void Start() =>
        Label.Value = Format(GameConstants.ApplicationVersion, ApplicationBuildVersion.GetBuildNumber(), _networkConfig.environment);

    /// <summary>
    /// Version "1.2.0", build "34" and Staging give "Ver 1.2.0.34.s".
    /// </summary>
    public static string Format(string appVersion, string buildNumber, NetworkConfig.Environment environment) =>
        "Ver " + appVersion + "." + buildNumber + "." + EnvironmentLetter(environment);

    /// <summary>
    /// A value outside the three named environments throws, which also ends Format, so Start leaves
    /// the label's text as it was instead of showing a version with no letter.
    /// </summary>
    public static string EnvironmentLetter(NetworkConfig.Environment environment) => environment switch
    {
        NetworkConfig.Environment.Development => "d",
        NetworkConfig.Environment.Staging => "s",
        NetworkConfig.Environment.Production => "p",
        _ => throw new ArgumentOutOfRangeException(nameof(environment), environment, "not a server environment"),
    };
}
