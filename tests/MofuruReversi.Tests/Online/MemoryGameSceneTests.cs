using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Framework;

namespace MofuruReversi.Tests.Online;

public sealed class MemoryGameSceneTests
{
    [Fact]
    public void The_daily_allowance_resets_at_the_first_main_scene_start_of_a_new_local_day_only()
    {
        using var folder = new TempFolder();
        // 23:30 local time in a UTC+9 zone: the local day changes after 30 minutes.
        var start = new DateTimeOffset(2026, 3, 1, 14, 30, 0, TimeSpan.Zero);
        using var host = GameApp.CreateHost(
            new GameAppOptions { DataDirectory = folder.Path, Language = "ja" },
            new GameHostOptions { Time = new LoopTimeProvider(start, TestClock.Zone(9)), RethrowComponentExceptions = true });
        GameApp.Start(host);
        host.Tick(TimeSpan.FromMilliseconds(16));
        int WatchCount() { using (host.Enter()) return SaveDataManager.Require(host).LoadWatchPointAddedVideoTimes(); }
        void SetWatchCount(int n) { using (host.Enter()) SaveDataManager.Require(host).SaveWatchPointAddedVideoTimes(n); }
        void ReloadAndRun()
        {
            host.SceneManager.LoadNow(MireloScene.SceneName);
            host.Tick(TimeSpan.FromMilliseconds(16));
        }

        Assert.Equal(0, WatchCount()); // a fresh save resets at its first start
        SetWatchCount(4);
        host.Time.Advance(TimeSpan.FromMinutes(20)); // 23:50, same local day
        ReloadAndRun();
        Assert.Equal(4, WatchCount());

        host.Time.Advance(TimeSpan.FromMinutes(20)); // 00:10 the next day, no scene start yet
        host.Tick(TimeSpan.FromMilliseconds(16));
        Assert.Equal(4, WatchCount());
        ReloadAndRun();
        Assert.Equal(0, WatchCount());

        SetWatchCount(2);
        ReloadAndRun(); // a second start on the same new day changes nothing
        Assert.Equal(2, WatchCount());
    }
}
