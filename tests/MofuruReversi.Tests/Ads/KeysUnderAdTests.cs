using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Ads;

/// <summary>A full-screen ad takes the whole keyboard; the title-back path reaches the title however the ad is closed.</summary>
public sealed class KeysUnderAdTests
{
    public static TheoryData<string> Closings => new() { "Escape", "Enter", "Space", "close button" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void No_key_reaches_under_the_title_back_ad_and_every_way_of_closing_it_leads_to_the_title(string closing)
    {
        using var rig = AdRig.Start(out _, quickMatch: QuickMatchKind.PlayBlack);
        var match = rig.Scene;
        rig.Click(Menus.HeaderMenuButton);
        rig.Click(Menus.MenuTitleBack);
        rig.Click(Menus.Yes);
        var ad = rig.Survivor(TestAdNetwork.InterstitialObjectName)!;
        Assert.True(ad.ActiveInHierarchy);

        // Before its close button shows, no key closes the ad or reaches the confirmation beneath.
        foreach (var key in new[] { GameKey.Escape, GameKey.Enter, GameKey.Space, GameKey.Tab, GameKey.Enter })
        {
            rig.Key(key);
            rig.Settle();
        }
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.Z, Control: true));
        rig.Tick();
        Assert.True(rig.IsShown(Menus.TitleBack), "a key reached the confirmation under the ad");
        Assert.False(ad.IsDestroyed);
        Assert.Same(match, rig.Scene);

        rig.Ads(TimeSpan.FromSeconds(new TestAdSettings().InterstitialCloseDelaySeconds + 0.1));
        Assert.True(ad.Find("CloseButton")!.ActiveInHierarchy);
        // Keys beneath stay shut out while the close button shows, except the ones that close the ad.
        rig.Key(GameKey.Tab);
        Assert.True(rig.IsShown(Menus.TitleBack));
        switch (closing)
        {
            case "Escape": rig.Key(GameKey.Escape); break;
            case "Enter": rig.Key(GameKey.Enter); break;
            case "Space": rig.Key(GameKey.Space); break;
            default: rig.PressAd(TestAdNetwork.InterstitialObjectName, "CloseButton"); break;
        }
        rig.Settle();
        for (int i = 0; i < 4; i++) rig.Tick();

        Assert.NotSame(match, rig.Scene);
        Assert.True(rig.IsShown(Menus.Title));
        Assert.Null(rig.Survivor(TestAdNetwork.InterstitialObjectName));
    }

    [Fact]
    public void The_way_back_does_not_need_the_confirmation_to_stay_open()
    {
        using var rig = AdRig.Start(out _, quickMatch: QuickMatchKind.PlayBlack);
        var match = rig.Scene;
        rig.Click(Menus.HeaderMenuButton);
        rig.Click(Menus.MenuTitleBack);
        rig.Click(Menus.Yes);
        // Whatever closes the confirmation while the ad is up (here the code itself), the close still leads home.
        using (rig.Host.Enter()) rig.Component<MofuruReversi.Dialogs.TitleBackPresenter>().Hide();
        rig.CloseInterstitial();
        for (int i = 0; i < 3; i++) rig.Tick();

        Assert.NotSame(match, rig.Scene);
        Assert.True(rig.IsShown(Menus.Title));
    }
}
