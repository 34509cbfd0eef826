/*
 * Starts the whole game with settings given as key=value text and checks what the services end up
 * with. A bad value or an unknown key must cost one warning and leave the defaults in place, with
 * the title still usable; good values must arrive unchanged and without a warning. The log and the
 * host's services are read through the rig after the start.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.HouseAds;
using MofuruReversi.Framework.Support;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Framework;

public sealed class CheckedSettingsTests
{
    /// <summary>
    /// The rows cover values that are not finite, too large, negative, not a number, not a boolean
    /// or not a known enum name, and keys that do not exist. 1e308 is a valid double, so parsing
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("TestAds:LoadDelaySeconds", "NaN")]
    [InlineData("TestAds:LoadDelaySeconds", "1e308")]
    [InlineData("TestAds:LoadDelaySeconds", "-5")]
    [InlineData("TestAds:LoadDelaySeconds", "soon")]
    [InlineData("TestAds:InterstitialCloseDelaySeconds", "Infinity")]
    [InlineData("TestAds:RewardedVideoSeconds", "-Infinity")]
    [InlineData("TestAds:FailBannerLoads", "maybe")]
    [InlineData("TestAds:NoSuchSetting", "1")]
    [InlineData("SupportLinks:ShowReviewLaunchCount", "-3")]
    [InlineData("SupportLinks:ShowReviewLaunchCount", "1e308")]
    [InlineData("HouseAd:ConnectionMode", "Sideways")]
    [InlineData("AdSettings:NoSuchSetting", "x")]
    public void A_bad_setting_is_one_warning_and_its_default_and_the_title_comes_up(string setting, string value)
    {
        using var rig = MatchRig.Start(QuickMatchKind.None, configuration: [$"{setting}={value}"]);
        // The title needs some running time before its start button is shown and can be pressed.
        rig.Run(TimeSpan.FromSeconds(3));

        Assert.True(rig.IsShown(StartButton), "the title did not come up");
        Assert.True(rig.ButtonAt(StartButton).Interactable);
        // Warnings are matched by the full key, so unrelated ones do not count. Single then fails
        // both when the bad setting is passed over in silence and when it is reported twice.
        var warnings = rig.Logs.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(setting, StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level >= LogLevel.Error && e.Category == "Framework.Settings");

        var ads = rig.Host.AppServices.GetRequiredService<TestAdSettings>();
        // A new settings object supplies the expected defaults, so changing a default does not
        // break this test. All the values are compared in every row, because one bad key must not
        // disturb the others.
        var defaults = new TestAdSettings();
        Assert.Equal((defaults.LoadDelaySeconds, defaults.InterstitialCloseDelaySeconds, defaults.RewardedVideoSeconds, defaults.FailBannerLoads),
            (ads.LoadDelaySeconds, ads.InterstitialCloseDelaySeconds, ads.RewardedVideoSeconds, ads.FailBannerLoads));
        // Unlike the ad settings, these two defaults are written out, so changing them in the game
        // means changing them here.
        Assert.Equal(4, rig.Host.AppServices.GetRequiredService<SupportLinks>().ShowReviewLaunchCount);
        Assert.Equal(ConnectionMode.Local, rig.Host.AppServices.GetRequiredService<HouseAdSettings>().ConnectionMode);
    }

    [Fact]
    public void Good_settings_are_taken_as_given()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None,
            configuration: ["TestAds:LoadDelaySeconds=0.25", "TestAds:FailBannerLoads=true", "SupportLinks:ShowReviewLaunchCount=9"]);
        var ads = rig.Host.AppServices.GetRequiredService<TestAdSettings>();
        Assert.Equal((0.25, true), (ads.LoadDelaySeconds, ads.FailBannerLoads));
        // 9 differs from the default of 4 checked above, so it can only come from the given
        // setting.
        Assert.Equal(9, rig.Host.AppServices.GetRequiredService<SupportLinks>().ShowReviewLaunchCount);
        // Only the settings category is checked; warnings from other parts of the game are
        // allowed.
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Category == "Framework.Settings");
    }
}
