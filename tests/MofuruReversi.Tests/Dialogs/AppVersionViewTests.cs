/*
 * Pins the version label in two steps: Format as a plain function of version, build and
 * environment, then the text the title really shows when the environment comes from a
 * configuration argument.
 */
using MofuruReversi.Dialogs;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Dialogs;

public sealed class AppVersionViewTests
{
    /// <summary>
    /// The build is passed on as text, so "-1" stays as it is and gives "Ver 1.1.4.-1.d".
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "15", NetworkConfig.Environment.Production, "Ver 1.2.0.15.p")]
    [InlineData("1.1.4", "-1", NetworkConfig.Environment.Development, "Ver 1.1.4.-1.d")]
    [InlineData("1.1.4", "3", NetworkConfig.Environment.Staging, "Ver 1.1.4.3.s")]
    public void Label_is_version_build_and_environment_letter(string version, string build, NetworkConfig.Environment environment, string expected) =>
        Assert.Equal(expected, AppVersionView.Format(version, build, environment));

    [Fact]
    public void An_unknown_environment_is_an_error() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppVersionView.Format("1.1.4", "1", (NetworkConfig.Environment)3));

    [Theory]
    [InlineData(null, "d")]
    [InlineData("NetworkConfig:environment=Production", "p")]
    [InlineData("NetworkConfig:environment=Staging", "s")]
    public void The_title_shows_the_label_of_the_configured_environment(string? overrideArg, string letter)
    {
        // With no argument the configured default applies, and the first case expects that to be
        // development.
        var options = new GameAppOptions { ConfigurationArgs = overrideArg is null ? [] : [overrideArg] };
        var host = GameApp.CreateHost(options, new GameHostOptions { RethrowComponentExceptions = true });
        var scene = GameApp.Start(host);
        var label = scene.Find(Menus.VersionLabel)!.GetRequiredComponent<Text>();
        host.Tick(MatchRig.Frame);
        // The build number depends on how the program was built, so the pattern takes -1 or any
        // digits and fixes only the version and the environment letter.
        Assert.Matches(@"^Ver 1\.1\.4\.(-1|\d+)\." + letter + "$", label.Value);
        Assert.True(TextFit.Fits(label.Value, label.FontSize, label.Bold, label.RectTransform.LayoutRect.Width, label.RectTransform.LayoutRect.Height, 1));
    }
}
