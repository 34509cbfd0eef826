/*
 * Lets a test play the real game without a display, over several launches if it likes. The
 * constructor and Relaunch both go through Launch, which builds a host on the same data folder,
 * initialises the save and loads a scene filled by the caller's delegate. Time moves when the test
 * calls Tick. Host, Logs and the services reached through them belong to the current launch, so
 * they must be fetched again after a Relaunch.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Framework;

/// <summary>
/// The game's own composition on a headless host, saving into a temporary data folder, with a
/// test scene of the caller's making. <see cref="Relaunch"/> quits and starts the game anew on
/// the same folder at a later time.
/// </summary>
public sealed class HostedGame : IDisposable
{
    public static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    private readonly TempFolder _folder = new();
    private readonly Action<Scene> _build;
    private readonly TimeZoneInfo _zone;
    private readonly string _language;

    public HostedGame(DateTimeOffset start, Action<Scene> build, TimeZoneInfo? zone = null, string language = "ja")
    {
        _build = build;
        _zone = zone ?? TestClock.Zone(9);
        _language = language;
        Launch(start);
    }

    public string DataFolder => _folder.Path;

    public GameHost Host { get; private set; } = null!;

    public CapturingLoggerProvider Logs { get; private set; } = null!;

    public LoopTimeProvider Clock => Host.Time;

    public SaveDataManager SaveData => SaveDataManager.Require(Host);

    public Life Life => Host.AppServices.GetRequiredService<Life>();

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(Frame);
        }
    }

    public void Relaunch(TimeSpan later)
    {
        // Taken first, because the clock belongs to the host that is about to be disposed.
        var at = Clock.GetUtcNow() + later;
        Host.Quit();
        Host.Dispose();
        Launch(at);
    }

    public void Dispose()
    {
        // The host closes its save files before the folder holding them is removed.
        Host.Dispose();
        _folder.Dispose();
    }

    private void Launch(DateTimeOffset start)
    {
        // A new collector per launch, so a test sees no messages from an earlier run.
        Logs = new CapturingLoggerProvider();
        var logs = Logs;
        Host = GameApp.CreateHost(
            new GameAppOptions { DataDirectory = _folder.Path, Language = _language },
            new GameHostOptions
            {
                Time = new LoopTimeProvider(start, _zone),
                LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Trace)),
                RethrowComponentExceptions = true,
            });
        Host.SceneManager.Register(new TestScene(_build));
        // The save manager has to be initialised inside the host and before the scene loads, since
        // the caller's build delegate may already read the save.
        using (Host.Enter())
        {
            // What the entry point does first on every launch.
            SaveData.Initialize();
        }

        Host.SceneManager.LoadNow(TestScene.SceneName);
    }

    private sealed class TestScene(Action<Scene> build) : SceneContent
    {
        public const string SceneName = "SaveTestScene";

        public override string Name => SceneName;

        public override void Build(Scene scene) => build(scene);
    }
}
