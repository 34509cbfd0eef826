/*
 * Runs the save manager and the life counter inside a whole hosted game instead of alone. Two
 * tests build a HostedGame on a data folder and drive it with Tick, scene loads, Relaunch and
 * Quit; the last builds a bare host with default options and inspects its registered stores.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Framework;

public sealed class HostedSaveTests
{
    private static readonly DateTimeOffset Start = new(2025, 8, 1, 10, 0, 0, TimeSpan.FromHours(9));

    [Fact]
    public void TheSaveManagerIsOneSurvivingSingletonOnTheDataFolder()
    {
        using var game = new HostedGame(Start, _ => { });
        var first = game.SaveData;

        Assert.Same(first, SaveDataManager.InstanceFor(game.Host));
        Assert.Equal("MofuruReversi.Framework.Save.SaveDataManager (singleton)", first.Name);
        Assert.True(first.GameObject.SurvivesSceneLoad);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "save.db")));
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "preferences.db")));

        using (game.Host.Enter())
        {
            game.Host.SceneManager.LoadScene("SaveTestScene");
        }

        game.Tick();
        Assert.Same(first, game.SaveData);

        // Quit ends the singleton's life: the same property that survived a scene load throws from
        // here on.
        game.Host.Quit();
        Assert.Throws<InvalidOperationException>(() => game.SaveData);
    }

    [Fact]
    public void LifeRecoversAcrossARelaunchOnTheLoopClock()
    {
        using var game = new HostedGame(Start, _ => { });
        game.Life.Initialize();
        Assert.True(game.Life.UseActionPoint(2));
        game.Tick();

        // Life is 3 when the game closes. Sixteen minutes is one 15-minute interval plus 60 s, so
        // the stored 3 becomes 4 only once the status is updated.
        game.Relaunch(TimeSpan.FromMinutes(16));
        var life = game.Life;
        life.Initialize();
        Assert.Equal(3, life.Point);
        game.Tick();
        life.UpdateActionPointStatus();

        Assert.Equal(4, life.Point);
        // The 60 s carried over leave 14:00; the frames ticked so far push it just under, and the
        // label drops the fraction.
        Assert.Equal("13:59", life.GetRestRecoveryTimeLabel());
        Assert.Equal(4, game.SaveData.LoadLife());
    }

    [Fact]
    public void WithoutADataFolderTheSavesStayInMemory()
    {
        using var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions());

        var save = Assert.IsType<SqliteSaveStore>(host.AppServices.GetRequiredService<ISaveStore>());
        var preferences = Assert.IsType<SqliteSaveStore>(host.AppServices.GetRequiredService<IPreferencesStore>());

        Assert.Equal(":memory:", save.Path);
        Assert.Equal(":memory:", preferences.Path);
        Assert.NotSame(save, preferences);
    }
}
