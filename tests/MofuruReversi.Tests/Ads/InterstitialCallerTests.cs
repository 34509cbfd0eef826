/*
 * Leaves a match in both ways a player can, by OK on the result and by Yes on the title-back
 * confirmation, each with and without a loaded interstitial. Without one the scene changes in the
 * frame of the tap; with one the match stays underneath until the ad's close has been raised in a
 * frame. The scene object is compared by reference, which tells a new main scene from the old one.
 */
using MofuruReversi.Framework.Ads;
using MofuruReversi.Dialogs;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Ads;

public class InterstitialCallerTests
{
    private const string ResultOk = MatchScenePart.RootName + "/ResultCanvas/ResultScreen/ResultWindow/OkButton";

    public static TheoryData<string, bool> Ways => new()
    {
        { "result OK", true },
        { "result OK", false },
        { "title-back Yes", true },
        { "title-back Yes", false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_a_match_shows_a_ready_interstitial_first_and_goes_to_the_title_when_it_closes(string way, bool adReady)
    {
        using var rig = AdRig.Start(out _, new TestAdSettings { FailInterstitialLoads = !adReady }, quickMatch: QuickMatchKind.PlayBlack);
        var match = rig.Scene;
        var ad = rig.Ad<AdMobInterstitial>();
        // Checks the setup first, so that a load which went the wrong way is not mistaken for a
        // fault in leaving.
        Assert.Equal(adReady, ad.IsLoaded());
        Leave(rig, way);

        if (!adReady)
        {
            Assert.NotSame(match, rig.Scene); // at the end of the frame that took the tap
            Assert.Null(rig.Survivor(TestAdNetwork.InterstitialObjectName));
            Assert.True(rig.IsShown(Menus.Title));
            return;
        }

        // The ad is up, the sound held, the match still underneath.
        Assert.Same(match, rig.Scene);
        Assert.True(rig.Survivor(TestAdNetwork.InterstitialObjectName)!.ActiveInHierarchy);
        Assert.True(rig.SoundHeld());
        rig.CloseInterstitial();
        // The close has been delivered, but no frame has run since to act on it.
        Assert.Same(match, rig.Scene);
        rig.Tick();
        if (way == "title-back Yes")
        {
            // The close only marks the way back; the confirmation takes it one frame later.
            Assert.Same(match, rig.Scene);
            Assert.Equal(TitleBackPresenter.State.TitleBack, rig.Component<TitleBackPresenter>().CurrentState);
            rig.Tick();
        }
        Assert.NotSame(match, rig.Scene);
        rig.Tick();
        Assert.True(rig.IsShown(Menus.Title));
        Assert.False(rig.AnySoundPaused());
        Assert.Null(rig.Survivor(TestAdNetwork.InterstitialObjectName));
        // The new main scene has its own interstitial, which loads again.
        rig.Ads(AdRig.LoadDelay);
        Assert.True(rig.Ad<AdMobInterstitial>().IsLoaded());
    }

    /// <summary>
    /// For the result the board is replaced by a finished one, and the 2.5 seconds let the result
    /// window come up before its OK is clicked.
    /// </summary>
    private static void Leave(MatchRig rig, string way)
    {
        if (way == "result OK")
        {
            rig.Load(Fixtures.Full(40));
            rig.Ads(TimeSpan.FromSeconds(2.5));
            rig.Click(ResultOk);
            return;
        }
        rig.Click(Menus.HeaderMenuButton);
        rig.Click(Menus.MenuTitleBack);
        rig.Click(Menus.Yes);
    }
}
