/*
 * Runs scene changes on a real host without a window, moving time on by calling Tick. The first
 * tests follow the way from the boot scene to the main scene and the singleton that outlives it;
 * the later ones cover loading by folder and the fading load. LoadNow changes the scene at once,
 * while the loader, the boot scene and the fade need at least one Tick. Static Instance properties
 * are read inside host.Enter().
 */
using R3;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Framework;

public sealed class BootTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// The smallest scene that can be registered. Path stays null unless a test needs to find the
    /// scene by folder.
    /// </summary>
    private sealed class Empty(string name, string? path = null) : SceneContent
    {
        public override string Name => name;
        public override string? Path => path;
        public override void Build(Scene scene) => _ = new GameObject("Marker-" + name);
    }

    [Fact]
    public void Start_goes_through_the_boot_scene_to_the_main_scene_with_the_entry_point_alive()
    {
        var loads = new List<string>();
        var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions { RethrowComponentExceptions = true });
        // The subscription has to come before Start, or the load of the boot scene would be
        // missed.
        using var _ = host.SceneManager.SceneLoaded.Subscribe(s => loads.Add(s.Name));
        var scene = GameApp.Start(host);

        Assert.Equal(new[] { "BootScene", "MireloScene" }, loads);
        Assert.Equal("MireloScene", scene.Name);
        Assert.Same(scene, host.SceneManager.ActiveScene);
        // Exactly one surviving object may carry the entry point; none or two fails.
        var entry = Assert.Single(host.SceneManager.SurvivingObjects, o => o.GetComponent<ApplicationEntryPoint>() is not null);
        Assert.Equal("MofuruReversi.Framework.Boot.ApplicationEntryPoint (singleton)", entry.Name);
        // The save data was prepared before the main scene was built: a first launch is written.
        Assert.True(host.AppServices.GetRequiredService<ISaveStore>().HasKey(SaveDataManager.RecordType_SaveDataVersion));

        // Loading the main scene again must neither replace the entry point nor add a second one.
        host.SceneManager.LoadNow(MireloScene.SceneName);
        using (host.Enter()) Assert.Same(entry.GetComponent<ApplicationEntryPoint>(), ApplicationEntryPoint.Instance);
    }

    [Fact]
    public void The_boot_scene_on_its_own_hands_over_at_the_end_of_the_first_frame()
    {
        var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions { RethrowComponentExceptions = true });
        // Start is not called here, so the boot scene has to hand over by itself, and it stays
        // active until the first Tick.
        host.SceneManager.LoadNow(BootSceneContent.SceneName);
        Assert.Equal("BootScene", host.SceneManager.ActiveScene!.Name);
        host.Tick(Frame);
        Assert.Equal("MireloScene", host.SceneManager.ActiveScene!.Name);
        // The same scene is also found by its path, not only by its name.
        host.SceneManager.LoadNow(BootSceneContent.ScenePath);
        Assert.Equal("BootScene", host.SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void SceneLoader_loads_by_name_under_its_folder()
    {
        var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions { RethrowComponentExceptions = true });
        // The name and the end of the path differ on purpose: "Title" can only be found through
        // the path, because the name is "QuizTitle".
        host.SceneManager.Register(new Empty("QuizTitle", "Quiz/Scenes/Title"));
        GameApp.Start(host);
        host.AppServices.GetRequiredService<SceneLoader>().LoadScene("Title");
        // LoadScene only asks for the load; the old scene stays active until the next Tick.
        Assert.Equal("MireloScene", host.SceneManager.ActiveScene!.Name);
        host.Tick(Frame);
        Assert.Equal("QuizTitle", host.SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Fading_load_darkens_loads_at_full_black_then_clears()
    {
        var logs = new CapturingLoggerProvider();
        var host = new GameHost(new GameHostOptions
        {
            RethrowComponentExceptions = true,
            LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)),
        });
        host.SceneManager.Register(new Empty("A"));
        host.SceneManager.Register(new Empty("B"));
        // A scene has to be active before the fade manager's Instance is read and a fade starts
        // from it.
        host.SceneManager.LoadNow("A");
        FadeSceneManager fade;
        using (host.Enter()) fade = FadeSceneManager.Instance!;

        fade.LoadLevel("B", 0.1f);
        Assert.Contains(logs.Entries, e => e.Message == "LoadLevel scene=B");
        var alphas = new List<(float Alpha, string Scene)>();
        // The limit of 30 frames, 480 ms, lets a fade that never ends fail at the check below and
        // not hang the test.
        for (int i = 0; i < 30 && fade.isFading; i++)
        {
            host.Tick(Frame);
            // Taken after the Tick, so each sample pairs the darkness of a frame with the scene
            // active in that frame.
            alphas.Add((fade.fadeAlpha, host.SceneManager.ActiveScene!.Name));
        }

        Assert.False(fade.isFading);
        int loaded = alphas.FindIndex(a => a.Scene == "B");
        // FindIndex gives -1 if B never came up and 0 if it came up in the first frame without a
        // darkening step; both fail.
        Assert.True(loaded > 0);
        Assert.Equal(1f, alphas[loaded].Alpha);
        var before = alphas.Take(loaded).Select(a => a.Alpha).ToList();
        var after = alphas.Skip(loaded).Select(a => a.Alpha).ToList();
        // Comparing a list with its sorted copy shows that it never falls; equal neighbours are
        // allowed. The next check is the same for never rising.
        Assert.Equal(before.Order(), before);
        Assert.Equal(after.OrderDescending(), after);
        Assert.All(alphas.Take(loaded), a => Assert.Equal("A", a.Scene));
        Assert.Equal(0f, fade.fadeAlpha);

        // A second manager in a later scene removes itself; the first one stays.
        using (host.Enter())
        {
            var second = new GameObject("another").AddComponent<FadeSceneManager>();
            // The second manager is already destroyed when AddComponent returns, with no Tick in
            // between.
            Assert.True(second.IsDestroyed);
            Assert.Same(fade, FadeSceneManager.Instance);
        }
    }
}
