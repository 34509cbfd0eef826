/*
 * Checks how the title screen treats hearts when the save cannot be written. AtTitleWithLife fills
 * an in-memory store, wraps it in a FailingSaveStore whose Full switch makes writes fail, and
 * starts a match rig that reaches it through a GuardedSaveStore. The tests flip Full, move the
 * rig's time on, and compare three views of the life: the text on the screen, the Life object and
 * the stored number. They must agree, so a change that was not stored must not be shown either.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Framework;

public sealed class SaveTroubleTests
{
    private const string LifeText = TitleHeader + "/Life/LifeText";
    private const string Notice = SaveNoticeScenePart.CardPath;

    /// <summary>
    /// The records go straight into the inner store before it is wrapped, so the setup succeeds
    /// even with full set. The disk is already full when the rig starts, which lets a test cover
    /// trouble during launch. The caller disposes the returned rig and keeps Disk to switch Full
    /// later.
    /// </summary>
    private static (MatchRig Rig, FailingSaveStore Disk) AtTitleWithLife(int life, TimeSpan sinceLastRecovery, bool full)
    {
        var inner = SqliteSaveStore.OpenInMemory();
        var start = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        inner.SetInt(SaveDataManager.RecordType_SaveDataVersion, SaveDataManager.SaveDataVersion);
        inner.SetInt(SaveDataManager.RecordType_Life, life);
        inner.SetString(SaveDataManager.RecordType_LifeLastRecoverTime, (start - sinceLastRecovery).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        inner.SetFloat(SaveDataManager.RecordType_OnlineRating, SaveDataManager.InitialRating);
        var disk = new FailingSaveStore(inner) { Full = full };
        var rig = MatchRig.Start(QuickMatchKind.None, appServices: s =>
            s.AddSingleton<ISaveStore>(sp => new GuardedSaveStore(disk, sp.GetRequiredService<SaveHealth>())));
        return (rig, disk);
    }

    /// <summary>
    /// Asks the app's registered store rather than the Life object, so a heart that exists only in
    /// memory does not count.
    /// </summary>
    private static int StoredLife(MatchRig rig)
    {
        rig.Host.AppServices.GetRequiredService<ISaveStore>().TryGetInt(SaveDataManager.RecordType_Life, out var life);
        return life;
    }

    [Fact]
    public void A_heart_that_cannot_be_saved_is_not_shown_the_player_is_told_once_and_it_is_saved_when_the_disk_has_room()
    {
        var (rig, disk) = AtTitleWithLife(3, TimeSpan.FromMinutes(10), full: false);
        using var _ = rig;
        Assert.Equal("x3", rig.TextAt(LifeText));
        Assert.False(rig.IsShown(Notice));
        disk.Full = true;

        // The heart falls due with the disk full: the screen keeps what the disk keeps.
        rig.Run(TimeSpan.FromMinutes(6));
        Assert.Equal("x3", rig.TextAt(LifeText));
        Assert.Equal(3, StoredLife(rig));
        Assert.True(rig.IsShown(Notice));
        // About thirty writes have failed by now, yet only one IOException may be logged: the log
        // follows the run of failures, not the attempts.
        Assert.Equal(1, rig.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Exception is IOException));
        // The heart fell due a minute ago: tried every two seconds since, not every frame (3 750 frames).
        Assert.InRange(disk.FailedWrites, 25, 35);

        // Closed, it stays closed while the disk stays full, and nothing else is logged.
        rig.Click(Notice + "/OkButton");
        rig.Run(TimeSpan.FromMinutes(1));
        Assert.False(rig.IsShown(Notice));
        Assert.Single(rig.Logs.Entries, e => e.Level >= LogLevel.Error && e.Category.EndsWith(nameof(SaveHealth), StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level >= LogLevel.Error && e.Exception is SaveFailedException);

        // Room again: the next retry stores the heart, and only then is it shown.
        disk.Full = false;
        // Slightly longer than the two-second pause between tries, so at least one retry falls
        // inside it.
        rig.Run(TimeSpan.FromSeconds(2.5));
        Assert.Equal(4, StoredLife(rig));
        Assert.Equal("x4", rig.TextAt(LifeText));
        Assert.True(rig.Logs.Contains("saving works again"));

        // A new run of failures is told again.
        disk.Full = true;
        // Fifteen minutes is a whole recovery interval (10 minutes before the start plus 5 in the
        // first run), so the next heart surely falls due while the disk is full.
        rig.Run(TimeSpan.FromMinutes(15));
        Assert.Equal("x4", rig.TextAt(LifeText));
        Assert.True(rig.IsShown(Notice));
    }

    [Fact]
    public void A_heart_spent_while_the_disk_is_full_is_not_spent()
    {
        var (rig, disk) = AtTitleWithLife(5, TimeSpan.Zero, full: false);
        using var _ = rig;
        var life = rig.Host.AppServices.GetRequiredService<Life>();
        disk.Full = true;
        using (rig.Host.Enter()) Assert.False(life.UseActionPoint(1));
        rig.Tick();
        // Screen, object and store are compared as one tuple, so a spend undone in only one of
        // them still fails.
        Assert.Equal(("x5", 5, 5), (rig.TextAt(LifeText), life.Point, StoredLife(rig)));

        disk.Full = false;
        rig.Run(TimeSpan.FromSeconds(2.5));
        using (rig.Host.Enter()) Assert.True(life.UseActionPoint(1));
        rig.Tick();
        Assert.Equal(("x4", 4, 4), (rig.TextAt(LifeText), life.Point, StoredLife(rig)));
    }

    [Fact]
    public void A_disk_that_is_full_from_the_start_is_told_at_the_title()
    {
        var (rig, _) = AtTitleWithLife(5, TimeSpan.Zero, full: true);
        using var __ = rig;
        Assert.True(rig.IsShown(Notice));
        Assert.Equal("x5", rig.TextAt(LifeText));
    }

    /// <summary>
    /// The shown life is held between 0 and 5: -5 gives x0, and 9 or int.MaxValue gives x5.
    /// </summary>
    [Theory]
    [InlineData(-5, "x0")]
    [InlineData(0, "x0")]
    [InlineData(5, "x5")]
    [InlineData(9, "x5")]
    [InlineData(int.MaxValue, "x5")]
    public void A_life_out_of_range_in_the_save_is_shown_within_range(int stored, string shown)
    {
        var (rig, _) = AtTitleWithLife(stored, TimeSpan.Zero, full: false);
        using var _ = rig;
        Assert.Equal(shown, rig.TextAt(LifeText));
    }
}
