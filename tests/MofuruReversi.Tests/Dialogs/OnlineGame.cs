using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Save;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Dialogs.OnlineScreens;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>
/// One whole headless game on a real connection to the match server at <c>port</c>, played
/// like a person: real taps on the screen's buttons and squares, frames on a manual clock
/// while the network keeps real time.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    public const string ResultWindow = MatchScenePart.RootName + "/ResultCanvas/ResultScreen/ResultWindow";
    public const string PassButton = MatchScenePart.RootName + "/MatchCanvas/Header/PassButton";

    private Board? _actedOn;

    private OnlineGame(MatchRig rig) => Rig = rig;

    public MatchRig Rig { get; }

    public static OnlineGame Start(int port, string language = "ja", float rating = 1500, params string[] configuration) =>
        Start(port, language, rating, dataDirectory: null, configuration);

    /// <summary>A game whose save files live in <paramref name="dataDirectory"/>, to be read after it has closed.</summary>
    public static OnlineGame Start(int port, float rating, string dataDirectory) => Start(port, "ja", rating, dataDirectory, []);

    private static OnlineGame Start(int port, string language, float rating, string? dataDirectory, string[] configuration)
    {
        // No interstitial is ready, so leaving a match goes straight to the title.
        var rig = MatchRig.Start(QuickMatchKind.None, language: language, dataDirectory: dataDirectory,
            configuration: [$"NetworkConfig:DevelopmentServerPort={port}", "TestAds:FailInterstitialLoads=true", .. configuration]);
        using (rig.Host.Enter()) SaveDataManager.Require(rig.Host).SaveOnlineRating(rating);
        return new OnlineGame(rig);
    }

    public float Rating
    {
        get { using (Rig.Host.Enter()) return SaveDataManager.Require(Rig.Host).LoadOnlineRating(); }
    }

    public int Battles
    {
        get { using (Rig.Host.Enter()) return SaveDataManager.Require(Rig.Host).LoadOnlineBattleNum(); }
    }

    public T Service<T>() where T : notnull
    {
        using (Rig.Host.Enter()) return Rig.Host.GetService<T>();
    }

    public bool IsShown(string path) => Rig.IsShown(path);

    public string TextAt(string path) => Rig.TextAt(path);

    public void Click(string path) => Rig.Click(path);

    /// <summary>Title, start, online: connected, registered and at the matching dialog.</summary>
    public OnlineGame ToMatching()
    {
        Click(StartButton);
        Click(OnlineButton);
        Pump(() => IsShown(MatchingDialog), "the matching dialog", this);
        return this;
    }

    /// <summary>Two new games at the matching dialog that meet by random matching; both matches are running on return.</summary>
    public static (OnlineGame A, OnlineGame B) RandomMatch(int port, string languageOfA = "ja")
    {
        var a = Start(port, languageOfA).ToMatching();
        var b = Start(port).ToMatching();
        Meet(a, b);
        return (a, b);
    }

    /// <summary>Both at the matching dialog choose a random opponent, and get each other.</summary>
    public static void Meet(OnlineGame a, OnlineGame b)
    {
        a.Click(RandomMatchingButton);
        b.Click(RandomMatchingButton);
        Pump(() => a.MatchRunning && b.MatchRunning, "both matches running", a, b);
    }

    /// <summary>From the matching dialog: creates a room and reads its identifier off the screen.</summary>
    public string CreateRoom()
    {
        Click(CreateRoomButton);
        Pump(() => TextAt(RoomIdText) != "", "the room identifier", this);
        return TextAt(RoomIdText);
    }

    /// <summary>From the matching dialog: opens the entry dialog, types <paramref name="roomId"/> and presses enter.</summary>
    public void EnterRoom(string roomId)
    {
        Click(EnterRoomButton);
        Focus(RoomIdInput);
        Type(roomId);
        Click(EnterRoomOk);
    }

    /// <summary>
    /// A round trip to the server: it answers each connection in order, so once the room listing
    /// is back, everything this game sent before has been handled.
    /// </summary>
    public void Sync()
    {
        var reversi = Service<ReversiClient>();
        int answers = 0;
        using var counting = R3.ObservableSubscribeExtensions.Subscribe(reversi.OnResponseRoomInfo, _ => answers++);
        using (Rig.Host.Enter()) reversi.RequestRoomInfo();
        Pump(() => answers > 0, "the room listing", this);
    }

    /// <summary>Types <paramref name="text"/> into the focused field as the keyboard would.</summary>
    public void Type(string text)
    {
        Rig.Host.Input.EnqueueText(text);
        Rig.Tick();
    }

    /// <summary>
    /// Frames on every game, with a moment of real time between them for the network, until
    /// <paramref name="done"/> holds; fails the test after <see cref="Bound"/> of real time.
    /// </summary>
    public static void Pump(Func<bool> done, string what, params OnlineGame[] games)
    {
        var end = DateTime.UtcNow + Bound;
        while (!done())
        {
            if (DateTime.UtcNow > end) Assert.Fail($"no {what} within {Bound.TotalSeconds} s");
            foreach (var g in games) g.Rig.Tick();
            Thread.Sleep(2);
        }
    }

    /// <summary>Frames on every game for <paramref name="duration"/> of real time.</summary>
    public static void PumpFor(TimeSpan duration, params OnlineGame[] games)
    {
        var end = DateTime.UtcNow + duration;
        while (DateTime.UtcNow < end)
        {
            foreach (var g in games) g.Rig.Tick();
            Thread.Sleep(2);
        }
    }

    private Player Side => (Player)(int)Rig.Settings().GameMod;

    /// <summary>The server's game start has come and the board is in play.</summary>
    public bool MatchRunning => IsShown(MatchScenePart.RootName)
        && Rig.Logs.Entries.Any(e => e.Message.StartsWith("ResponseMemoryGameStart", StringComparison.Ordinal))
        && !Rig.Board.IsEnd();

    /// <summary>A tap on a text field, which focuses it.</summary>
    public void Focus(string path) => Rig.TapObject(path);

    public bool AtResult => IsShown(ResultWindow);

    /// <summary>On the player's own turn, taps the first legal square, or the pass button; once per position.</summary>
    public void PlayTurn()
    {
        var board = Rig.Board;
        if (board.IsEnd() || board.turn != Side || ReferenceEquals(board, _actedOn)) return;
        if (board.CanMove())
        {
            var move = board.GetMoves()[0];
            Rig.TapSquare(move.x, move.z);
        }
        else if (Rig.ButtonAt(PassButton) is { Interactable: true, IsActiveAndEnabled: true }) Rig.TapObject(PassButton);
        else return;
        _actedOn = board;
    }

    /// <summary>Both games play their turns until both show the result.</summary>
    public static void PlayToResult(OnlineGame a, OnlineGame b) => Pump(() =>
    {
        a.PlayTurn();
        b.PlayTurn();
        return a.AtResult && b.AtResult;
    }, "result on both screens", a, b);

    public void Dispose()
    {
        // The scene's connection ends with the scene; the last scene of a test ends here.
        using (Rig.Host.Enter()) Rig.Host.GetService<TestClient>().Dispose();
        Rig.Dispose();
    }
}
