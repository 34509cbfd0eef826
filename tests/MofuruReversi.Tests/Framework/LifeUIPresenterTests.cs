/*
 * Exercises the life display in a hosted game: the text and button shown, the request for a
 * recovery offer, and the points earned by watching videos. BuildLifeDisplay sets up the scene,
 * and the tests change the life or the clock and call Tick so that the presenter refreshes the
 * view. The daily video count lives in the save, so it carries over a relaunch until DailyBonus
 * resets it.
 */
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Tests.Framework;

public sealed class LifeUIPresenterTests : IDisposable
{
    private static readonly DateTimeOffset Evening = new(2025, 8, 1, 21, 0, 0, TimeSpan.FromHours(9));

    private readonly HostedGame _game = new(Evening, BuildLifeDisplay);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, because a relaunch brings a new scene with new components.
    /// </summary>
    private LifeUIView View => _game.Host.SceneManager.ActiveComponents<LifeUIView>().Single();

    private LifeUIPresenter Presenter => _game.Host.SceneManager.ActiveComponents<LifeUIPresenter>().Single();

    [Fact]
    public void TheDisplayFollowsTheLifeEveryFrame()
    {
        _game.Tick();
        Assert.Equal("x5", View.LifeText.Value);
        Assert.Equal("満タン", View.LifeRecoverTime.Value);
        Assert.False(View.RecoverButton.GameObject.ActiveSelf);

        _game.Life.UseActionPoint(1);
        _game.Tick();
        Assert.Equal("x4", View.LifeText.Value);
        Assert.Equal("14:59", View.LifeRecoverTime.Value);
        Assert.True(View.RecoverButton.GameObject.ActiveSelf);

        // Fifteen minutes alone would fall short, since a point needs more than the full interval;
        // the frames ticked around it supply the rest.
        _game.Clock.Advance(TimeSpan.FromMinutes(15));
        _game.Tick();
        Assert.Equal("x5", View.LifeText.Value);
        Assert.Equal("満タン", View.LifeRecoverTime.Value);
    }

    [Fact]
    public void TheRecoverButtonAsksForTheOffer()
    {
        _game.Life.UseActionPoint(1);
        _game.Tick();
        var requests = 0;
        using var subscription = Presenter.OnRecoverRequested.Subscribe(_ => requests++);

        View.RecoverButton.Click();

        Assert.Equal(1, requests);
    }

    [Fact]
    public void TenVideosADayRestoreAHeartEachAndTheNextDayAllowsTenAgain()
    {
        _game.Tick();
        var notices = new List<string>();
        using var subscription = Presenter.OnLifeRecovered.Subscribe(notices.Add);
        for (var video = 1; video <= 10; video++)
        {
            Assert.True(Presenter.CanWatchVideo());
            // Spending first leaves room for the reward: life goes 5 to 4, then back to 5, while
            // the stored count rises by one.
            _game.Life.UseActionPoint(1);
            Presenter.OnAdRewarded();
            Assert.Equal(5, _game.Life.Point);
            Assert.Equal(video, _game.SaveData.LoadWatchPointAddedVideoTimes());
        }

        Assert.Equal(Enumerable.Repeat("ライフが回復しました", 10), notices);
        Assert.False(Presenter.CanWatchVideo());

        // The eleventh video is over the limit: no point, no notice and no higher count, only an
        // error in the log.
        _game.Life.UseActionPoint(1);
        Presenter.OnAdRewarded();
        Assert.Equal(4, _game.Life.Point);
        Assert.Equal(4, _game.SaveData.LoadLife());
        Assert.Equal(10, _game.SaveData.LoadWatchPointAddedVideoTimes());
        Assert.Equal(10, notices.Count);
        Assert.True(_game.Logs.Contains("LifeUIPresenter.OnAdRewarded 視聴回数制限を超えています", Microsoft.Extensions.Logging.LogLevel.Error));

        // Past local midnight the next launch's first scene start resets the allowance.
        _game.Relaunch(TimeSpan.FromHours(3));
        // Takes a function instead of the manager itself, so the save is looked up when needed.
        var dailyBonus = new DailyBonus(() => _game.SaveData, _game.Clock);
        Assert.True(dailyBonus.ShouldResetDailyBonus());
        dailyBonus.ResetDailyBonus();
        _game.Tick();
        Assert.True(Presenter.CanWatchVideo());
        Assert.Equal(0, _game.SaveData.LoadWatchPointAddedVideoTimes());
    }

    private static void BuildLifeDisplay(Scene scene)
    {
        var root = new GameObject("LifeDisplay", null, ui: true);
        var view = root.AddComponent<LifeUIView>();
        view.LifeText = new GameObject("LifeText", root, ui: true).AddComponent<Text>();
        view.LifeRecoverTime = new GameObject("LifeRecoverTime", root, ui: true).AddComponent<Text>();
        var button = new GameObject("RecoverButton", root, ui: true);
        button.AddComponent<Image>();
        view.RecoverButton = button.AddComponent<Button>();
        // Added last, when the view beside it already has its texts and button.
        root.AddComponent<LifeUIPresenter>();
    }
}
