using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

/// <summary>
/// The real game on a manual clock, acting like a player: tap squares and buttons, advance
/// time, read what the screen shows.
/// </summary>
public sealed class MatchRig : IDisposable
{
    public static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    private MatchRig(GameHost host, CapturingLoggerProvider logs)
    {
        Host = host;
        Logs = logs;
    }

    public GameHost Host { get; }

    public CapturingLoggerProvider Logs { get; }

    /// <summary>Starts the main scene; with a quick match the match is running after the first frame.</summary>
    public static MatchRig Start(QuickMatchKind quickMatch, int level = 3, string language = "ja",
        Action<IServiceCollection>? appServices = null, string? dataDirectory = null, IReadOnlyList<string>? configuration = null)
    {
        var logs = new CapturingLoggerProvider();
        var options = new GameAppOptions
        {
            QuickMatch = quickMatch, Level = level, Language = language, DataDirectory = dataDirectory, ConfigurationArgs = configuration ?? [],
        };
        var host = GameApp.CreateHost(options, new GameHostOptions
        {
            RethrowComponentExceptions = true,
            LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)),
            ConfigureAppServices = appServices,
        });
        GameApp.Start(host);
        var rig = new MatchRig(host, logs);
        rig.Tick();
        return rig;
    }

    public ReversiGameManager Manager
    {
        get { using (Host.Enter()) return ReversiGameManager.instance!; }
    }

    public Board Board => Manager.board;

    public DateTimeOffset Now => Host.Time.GetUtcNow();

    public Scene Scene => Host.SceneManager.ActiveScene!;

    public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Component<T>() where T : class => Scene.FindComponent<T>()!;

    public string TextAt(string path) => Find(path).GetRequiredComponent<Text>().Value;

    public Button ButtonAt(string path) => Find(path).GetRequiredComponent<Button>();

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Every clip the sound output was asked to play, in order.</summary>
    public IReadOnlyList<string> Sounds =>
        ((SilentAudioOutput)Host.AppServices.GetRequiredService<IAudioOutput>()).Played.Select(p => p.Clip).ToList();

    public void Tick(TimeSpan? frame = null) => Host.Tick(frame ?? Frame);

    public void Run(TimeSpan total, TimeSpan? frame = null) => Host.Run(total, frame ?? Frame);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="limit"/>
    /// of game time. Before each frame a running computer search is waited for in real time, so the
    /// game clock never outruns a worker thread that a busy machine has not scheduled yet.
    /// </summary>
    public bool RunUntil(Func<bool> done, TimeSpan limit, TimeSpan? frame = null)
    {
        var end = Now + limit;
        while (Now < end)
        {
            AwaitSearch();
            Tick(frame);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Frames for <paramref name="total"/> of game time, each after any running search has finished.</summary>
    public void RunAwaitingSearch(TimeSpan total) => RunUntil(() => false, total);

    private void AwaitSearch()
    {
        ReversiGameManager? manager;
        using (Host.Enter()) manager = ReversiGameManager.instance;
        if (manager?.PendingSearch is { } search && !search.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the computer's search did not finish");
    }

    /// <summary>Replaces the position on the board (a fixture); the screen follows on the next frame.</summary>
    public void Load(Board board)
    {
        using (Host.Enter()) Manager.ShowPosition(board);
    }

    public Vector2 SquarePoint(int x, int z)
    {
        var camera = Find(MatchScenePart.RootName + "/BoardCamera").GetRequiredComponent<Camera>();
        var square = Manager.squares.Single(s => s.x == x && s.z == z);
        return camera.WorldToCanvas(square.Position())!.Value;
    }

    /// <summary>A real tap on the square, handled in the next frame.</summary>
    public void TapSquare(int x, int z)
    {
        Host.Input.Tap(SquarePoint(x, z));
        Tick();
    }

    /// <summary>A real tap on the middle of the object's box, handled in the next frame.</summary>
    public void TapObject(string path)
    {
        Host.Input.Tap(Find(path).RectTransform!.WorldRect.Center);
        Tick();
    }

    public void Tap(Vector2 point)
    {
        Host.Input.Tap(point);
        Tick();
    }

    public void Dispose() => Host.Dispose();
}
