/*
 * Checks the statistics overlay in a hosted game whose scene holds only a hand-built overlay, and
 * checks its number formatting directly. The first test stores values through the save data, opens
 * the overlay with the presenter's Show and reads the texts back from the view. The two theories
 * call the static formatting methods with edge values.
 */
using MofuruReversi.Dialogs;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Framework;

namespace MofuruReversi.Tests.Dialogs;

public sealed class StatsPresenterTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2025, 8, 1, 10, 0, 0, TimeSpan.FromHours(9));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own game,
    /// and Dispose ends it.
    /// </summary>
    private readonly HostedGame _game = new(Start, BuildOverlay);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheOverlayShowsTheStoredOnlineStatisticsAndCloses()
    {
        var saveData = _game.SaveData;
        saveData.SaveOnlineBattleNum(9);
        saveData.SaveOnlineBattleWinCount(3);
        saveData.SaveOnlineBattleDrawCount(1);
        saveData.SaveOnlineBattleLoseCount(2);
        saveData.SaveOnlineRating(1031.8991f);
        var overlay = _game.Host.SceneManager.ActiveScene!.Find("Stats")!;
        var presenter = overlay.GetRequiredComponent<StatsPresenter>();
        var view = overlay.GetRequiredComponent<StatsView>();
        Assert.False(overlay.ActiveSelf);

        presenter.Show();

        Assert.True(overlay.ActiveInHierarchy);
        // The battle count is the stored number, not the sum of the three counters.
        Assert.Equal("9", view.GetValueText(StatsView.ValueTextIndex.BattleNum).Value);
        // 3 wins out of 3 + 1 + 2 = 6 give 50 %; dividing by the stored count of 9 would give 33
        // %.
        Assert.Equal("50 %", view.GetValueText(StatsView.ValueTextIndex.WinRate).Value);
        Assert.Equal("1031.899", view.GetValueText(StatsView.ValueTextIndex.Rating).Value);

        view.CloseButton.Click();
        Assert.False(overlay.ActiveSelf);

        // Refilled every time it opens.
        saveData.SaveOnlineRating(1500f);
        presenter.Show();
        Assert.Equal("1500", view.GetValueText(StatsView.ValueTextIndex.Rating).Value);
    }

    /// <summary>
    /// Draws count in the total: 3 of 6 is 50 %, where 3 of 5 would be 60 %. 2 of 3 is 66.67 and is
    /// cut to 66. No games at all gives 0 %, and the largest int must not overflow when scaled to a
    /// percentage.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, "50 %")]
    [InlineData(0, 0, 0, "0 %")]
    [InlineData(1, 0, 2, "33 %")]
    [InlineData(2, 0, 1, "66 %")]
    [InlineData(0, 5, 0, "0 %")]
    [InlineData(int.MaxValue, 0, 0, "100 %")]
    public void TheWinRateIsAWholePercentTruncated(int win, int draw, int lose, string text)
    {
        Assert.Equal(text, StatsPresenter.WinRateText(win, draw, lose));
    }

    /// <summary>
    /// The eighth digit is rounded, not cut: 31.899126 becomes 31.89913.
    /// </summary>
    [Theory]
    [InlineData(1500f, "1500")]
    [InlineData(1016f, "1016")]
    [InlineData(0f, "0")]
    [InlineData(31.899126f, "31.89913")]
    [InlineData(992.3119f, "992.3119")]
    [InlineData(-7.5f, "-7.5")]
    public void TheRatingShowsAtMostSevenSignificantDigits(float rating, string text)
    {
        Assert.Equal(text, StatsPresenter.RatingText(rating));
    }

    private static void BuildOverlay(Scene scene)
    {
        var root = new GameObject("Stats", null, ui: true);
        // Hidden before any component is added, since the test expects the overlay to stay closed
        // until Show.
        root.SetActive(false);
        var view = root.AddComponent<StatsView>();
        // The test reads these by ValueTextIndex, so their order must match that enum.
        view.ValueTexts =
        [
            new GameObject("BattleNum", root, ui: true).AddComponent<Text>(),
            new GameObject("WinRate", root, ui: true).AddComponent<Text>(),
            new GameObject("Rating", root, ui: true).AddComponent<Text>(),
        ];
        var close = new GameObject("CloseButton", root, ui: true);
        close.AddComponent<Image>();
        view.CloseButton = close.AddComponent<Button>();
        // Added last, when the view already has its texts and close button.
        root.AddComponent<StatsPresenter>();
    }
}
