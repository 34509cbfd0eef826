/*
 * Checks how long the game reckons it was away. Leaving, by pause or by quit, writes the
 * wall-clock second to the preferences as text, and resuming subtracts it from the current one.
 * The hosted game supplies the clock, the pause and quit events and a scene with the single
 * component under test.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Util;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class NotPlayingGameTimeTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2025, 8, 1, 10, 0, 0, TimeSpan.FromHours(9));

    private readonly HostedGame _game = new(Start, _ => new GameObject("NotPlayingGameTime").AddComponent<NotPlayingGameTime>());

    public void Dispose() => _game.Dispose();

    private IPreferencesStore Preferences => _game.Host.AppServices.GetRequiredService<IPreferencesStore>();

    private NotPlayingGameTime Logger => _game.Host.SceneManager.ActiveComponents<NotPlayingGameTime>().Single();

    [Fact]
    public void TheTimeAwayIsMeasuredFromTheMomentTheGameLeft()
    {
        _game.Tick();
        // Never left before: counted from 0, the wall-clock seconds of now.
        Assert.Equal(TimeUtil.GetUnixTime(new DateTime(2025, 8, 1, 10, 0, 0)), Logger.LastSecondsAway, tolerance: 1);

        _game.Host.Pause(true);
        // The stamp is local wall-clock time in invariant digits, so it parses the same under
        // other cultures.
        Assert.Equal(
            TimeUtil.GetUnixTime(_game.Clock.GetLocalNow().DateTime).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Preferences.GetString(NotPlayingGameTime.ResumeKey));

        _game.Clock.Advance(TimeSpan.FromSeconds(90));
        _game.Host.Pause(false);

        Assert.Equal(90, Logger.LastSecondsAway);
        Assert.True(_game.Logs.Contains("NotPlayingGameTime 90"));
    }

    [Fact]
    public void QuittingRecordsTheTimeAndMinusOneMeansNoTimeAway()
    {
        _game.Tick();
        _game.Clock.Advance(TimeSpan.FromSeconds(30));
        _game.Host.Quit();
        Assert.Equal(
            TimeUtil.GetUnixTime(_game.Clock.GetLocalNow().DateTime).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Preferences.GetString(NotPlayingGameTime.ResumeKey));

        // Replaces the stamp left by the quit with -1, the mark for no departure; resuming must
        // then give 0, not the seconds since -1.
        Preferences.SetString(NotPlayingGameTime.ResumeKey, "-1");
        _game.Host.Pause(false);
        Assert.Equal(0, Logger.LastSecondsAway);
    }
}
