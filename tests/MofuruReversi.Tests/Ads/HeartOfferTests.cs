/*
 * Plays the title screen's heart offer through its buttons: the "+" opens the offer, Yes shows a
 * rewarded video, and a video watched to its end adds a heart and brings up a notice. WithHearts
 * prepares the hearts and the day's video count, and Saved reads both back from the save, so a
 * test can compare what is on screen with what was kept. The other tests cover the ways to get
 * nothing: closing early, saying No, reaching the daily limit and having no video ready. The last
 * one checks how the heart and its waiting time are drawn.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Ads;

public class HeartOfferTests
{
    private const string Life = Menus.TitleHeader + "/Life";
    private const string Plus = Life + "/RecoverButton";
    private const string Offer = AdScenePart.OfferCanvasName + "/RewardVideoOffer";
    private const string Yes = Offer + "/Card/YesButton";
    private const string No = Offer + "/Card/NoButton";
    private const string OfferOk = Offer + "/Card/OkButton";
    private const string Notice = AdScenePart.OfferCanvasName + "/LifeNotice";
    private const string NoticeOk = Notice + "/Card/OkButton";

    /// <summary>
    /// The extra 0.2 seconds carry the wait past the end of the video, so the reward is due before
    /// the close is pressed.
    /// </summary>
    private static readonly TimeSpan Video = TimeSpan.FromSeconds(new TestAdSettings().RewardedVideoSeconds + 0.2);

    /// <summary>
    /// Gets to the wanted number by spending from a full five: 3 hearts means UseActionPoint(2),
    /// and 5 means spending none. The frame at the end lets the header show the new number before a
    /// test reads it or clicks the "+".
    /// </summary>
    internal static MatchRig WithHearts(int hearts, int watchedToday = 0, TestAdSettings? settings = null, string language = "ja")
    {
        var rig = AdRig.Start(out _, settings, language);
        using (rig.Host.Enter())
        {
            rig.Host.AppServices.GetRequiredService<Life>().UseActionPoint(5 - hearts);
            Save(rig).SaveWatchPointAddedVideoTimes(watchedToday);
        }
        rig.Tick();
        return rig;
    }

    private static SaveDataManager Save(MatchRig rig) => SaveDataManager.Require(rig.Host);

    private static (int Life, int Watched) Saved(MatchRig rig)
    {
        using (rig.Host.Enter()) return (Save(rig).LoadLife(), Save(rig).LoadWatchPointAddedVideoTimes());
    }

    /// <summary>
    /// Three videos are already watched in this test and the text must promise seven more, which
    /// makes ten a day.
    /// </summary>
    public static TheoryData<string, string, string> Languages => new()
    {
        { "ja", "ライフが回復しました", "今日はあと7回見られます" },
        { "en", "A heart has been restored.", "Videos left today: 7" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Plus_offers_a_video_and_one_watched_to_the_end_restores_a_saved_heart_with_the_notice(string language, string notice, string rest)
    {
        using var rig = WithHearts(3, watchedToday: 3, language: language);
        Assert.Equal("x3", rig.TextAt(Life + "/LifeText"));
        rig.Click(Plus);
        Assert.True(rig.IsShown(Offer));
        Assert.Equal(rest, rig.TextAt(Offer + "/Card/RestText"));
        Assert.False(rig.IsShown(OfferOk));

        rig.Click(Yes);
        Assert.False(rig.IsShown(Offer));
        Assert.NotNull(rig.Survivor(TestAdNetwork.RewardedObjectName));
        rig.Ads(Video);
        rig.PressAd(TestAdNetwork.RewardedObjectName, "CloseButton");
        rig.Ads(TimeSpan.FromSeconds(0.1));

        Assert.Equal("x4", rig.TextAt(Life + "/LifeText"));
        // Both numbers go up by one: hearts from 3 to 4, and videos watched today from 3 to 4.
        Assert.Equal((4, 4), Saved(rig));
        Assert.True(rig.IsShown(Notice));
        Assert.Equal(notice, rig.TextAt(Notice + "/Card/MessageText"));
        rig.Click(NoticeOk);
        Assert.False(rig.IsShown(Notice));
        Assert.Null(rig.Survivor(TestAdNetwork.RewardedObjectName));
    }

    [Fact]
    public void A_video_closed_early_gives_nothing_and_no_says_no_more()
    {
        using var rig = WithHearts(2);
        rig.Click(Plus);
        rig.Click(Yes);
        rig.Ads(TimeSpan.FromSeconds(2));
        rig.PressAd(TestAdNetwork.RewardedObjectName, "CloseButton");
        rig.Ads(TimeSpan.FromSeconds(0.1));
        // The watched count stays at 0, so a video closed early does not use up one of the day's
        // videos.
        Assert.Equal((2, 0), Saved(rig));
        Assert.False(rig.IsShown(Notice));

        // The next video gets time to load, so that No, and not a missing video, is the reason no
        // ad appears below.
        rig.Ads(AdRig.LoadDelay);
        rig.Click(Plus);
        rig.Click(No);
        Assert.False(rig.IsShown(Offer));
        Assert.Null(rig.Survivor(TestAdNetwork.RewardedObjectName));
    }

    [Fact]
    public void At_the_daily_limit_the_offer_only_informs_until_the_next_days_first_start()
    {
        // With the count at the limit the offer swaps Yes and No for a single OK, and closing it
        // must not start an ad.
        using var rig = WithHearts(4, watchedToday: GameConstants.WatchPointAddedVideoTimesPerDay);
        rig.Click(Plus);
        Assert.Equal(RewardVideoOfferPresenter.LimitText, rig.TextAt(Offer + "/Card/MessageText"));
        Assert.False(rig.IsShown(Yes));
        Assert.False(rig.IsShown(No));
        rig.Click(OfferOk);
        Assert.False(rig.IsShown(Offer));
        Assert.Null(rig.Survivor(TestAdNetwork.RewardedObjectName));

        // The next local day's first main-scene start resets the count.
        rig.Host.Time.Advance(TimeSpan.FromDays(1));
        rig.Host.SceneManager.LoadScene(MireloScene.SceneName);
        rig.Tick();
        rig.Tick();
        Assert.Equal(0, Saved(rig).Watched);
        // A day is long enough to refill the hearts: spend one so the "+" is back.
        using (rig.Host.Enter()) rig.Host.AppServices.GetRequiredService<Life>().UseActionPoint(1);
        rig.Tick();
        rig.Click(Plus);
        Assert.Equal(RewardVideoOfferPresenter.OfferText, rig.TextAt(Offer + "/Card/MessageText"));
        Assert.True(rig.IsShown(Yes));
    }

    [Fact]
    public void Yes_without_a_ready_video_says_so_and_changes_nothing()
    {
        using var rig = WithHearts(4, settings: new TestAdSettings { FailRewardedLoads = true });
        rig.Click(Plus);
        rig.Click(Yes);
        Assert.True(rig.IsShown(Notice));
        Assert.Equal(RewardVideoOfferPresenter.NotReadyText, rig.TextAt(Notice + "/Card/MessageText"));
        Assert.Null(rig.Survivor(TestAdNetwork.RewardedObjectName));
        // A Yes that could not show a video costs nothing: the hearts and the day's count are as
        // before.
        Assert.Equal((4, 0), Saved(rig));
    }

    /// <summary>
    /// One heart is enough for the full picture. At five there is no next heart to wait for, so the
    /// null caption means that the caption must be hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "ja", "heart_empty", "つぎまで")]
    [InlineData(1, "en", "heart_full", "Next in")]
    [InlineData(5, "en", "heart_full", null)]
    public void The_heart_is_empty_at_none_and_the_time_is_captioned_as_the_wait_for_the_next(int hearts, string language, string sprite, string? caption)
    {
        using var rig = WithHearts(hearts, language: language);
        Assert.Equal("x" + hearts, rig.TextAt(Life + "/LifeText"));
        Assert.Equal(sprite, rig.Find(Life + "/Heart").GetRequiredComponent<MofuruReversi.Platform.Image>().Sprite);
        Assert.Equal(caption is not null, rig.IsShown(Life + "/NextHeartCaption"));
        if (caption is null) return;
        Assert.Equal(caption, rig.TextAt(Life + "/NextHeartCaption"));
        // The time itself keeps its form and sits under the caption.
        Assert.Matches(@"^\d{1,2}:\d{2}$", rig.TextAt(Life + "/LifeRecoverTime"));
        var time = rig.Find(Life + "/LifeRecoverTime").RectTransform!;
        var captionBox = rig.Find(Life + "/NextHeartCaption").RectTransform!;
        // A larger Y is further down, so the time has to start at least 20 units below the top of
        // its caption.
        Assert.True(time.OffsetMin.Y >= captionBox.OffsetMin.Y + 20, "the time is not under its caption");
    }
}
