using MofuruReversi.Online;
using MofuruReversi.Online.SocketIO;
using R3;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// One headless player: the session client, both game clients and the facade on a real
/// connection, with its own main thread, and recorders on every notification the game uses.
/// </summary>
public sealed class OnlinePlayer : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    public OnlinePlayer(int port, float rating = 1500)
    {
        var stack = new OnlineStack(new SocketIOConnectionFactory(Main.Context, Logs.Factory), port, rating, Logs);
        TestClient = stack.TestClient;
        Reversi = stack.Reversi;
        Memory = stack.Memory;
        Facade = stack.Facade;

        Registrations = new(Main, Reversi.ObservableResponseReversiAddNewPlayer);
        GenericRegistrations = new(Main, TestClient.ObservableResponseAddNewPlayer);
        ReadyRandom = new(Main, TestClient.OnNotifyReadyRandomMatch);
        ReadyPassword = new(Main, TestClient.OnNotifyReadyPasswordMatch);
        CreatedRooms = new(Main, TestClient.OnResponseCreateRoom);
        EnterFailures = new(Main, TestClient.OnResponseEnterRoom);
        GameStarts = new(Main, Memory.OnResponseMemoryGameStart);
        Plays = new(Main, Reversi.OnNotifyReversiCommand.Select(c => $"move {c.x},{c.z} by {c.turn}")
            .Merge(Reversi.ObservablePassCommand.Select(side => $"pass by {side}")));
        Disconnects = new(Main, TestClient.OnNotifyDisconnect);
        Removed = new(Main, TestClient.OnNotifyRemovePlayerFromRoom);
        Maintenance = new(Main, TestClient.OnNotifyMaintenance);
        RoomListings = new(Main, Reversi.OnResponseRoomInfo);
        Main.Invoke(Facade.Initialize);
    }

    public MainThread Main { get; } = new();

    public LogCapture Logs { get; } = new();

    public TestClient TestClient { get; }

    public ReversiClient Reversi { get; }

    public MemoryClient Memory { get; }

    public MofuruReversiClient Facade { get; }

    public Recorder<int> Registrations { get; }

    public Recorder<int> GenericRegistrations { get; }

    public Recorder<int> ReadyRandom { get; }

    public Recorder<int> ReadyPassword { get; }

    public Recorder<TestClient.RoomInfo> CreatedRooms { get; }

    public Recorder<int> EnterFailures { get; }

    public Recorder<MemoryClient.NetworkSettings> GameStarts { get; }

    /// <summary>Relayed moves and passes, in the order they arrived.</summary>
    public Recorder<string> Plays { get; }

    public Recorder<int> Disconnects { get; }

    public Recorder<TestClient.DisconnectPlayerInfo> Removed { get; }

    public Recorder<TestClient.MaintenanceData> Maintenance { get; }

    public Recorder<ReversiClient.RoomInfoList> RoomListings { get; }

    public string PlayerId => Main.Invoke(() => TestClient.PlayerId);

    public bool IsConnected => Main.Invoke(TestClient.IsConnectionEstablish);

    /// <summary>The side of the latest game start (0 Dark, 1 Light).</summary>
    public int Side => GameStarts.Values[^1].turn;

    /// <summary>Runs game code on this player's main thread, as a click or a frame would.</summary>
    public void Do(Action<OnlinePlayer> action) => Main.Invoke(() => action(this));

    /// <summary>Waits until the connection is open and the server has accepted the default namespace.</summary>
    public Task ConnectedAsync(string? notSid = null) =>
        Eventually.Until(() => IsConnected && PlayerId != "" && PlayerId != notSid, Bound, "connected", Logs.Dump);

    /// <summary>What the mode dialog does once the connection is open.</summary>
    public async Task RegisterAsync()
    {
        await ConnectedAsync();
        var before = Registrations.Count;
        Do(p => p.Facade.RequestAddNewPlayer());
        await Registrations.WaitFor(before + 1, Bound, "registration answered");
        Assert.Equal(0, Registrations.Values[^1]);
    }

    /// <summary>What the match host does on a ready notice: asks for the seed and side.</summary>
    public void RequestGameStart() => Do(p => p.Memory.RequestMemoryGameStart());

    /// <summary>A round trip after earlier requests: once it is back, the server has handled them.</summary>
    public async Task SyncAsync()
    {
        var before = RoomListings.Count;
        Do(p => p.Reversi.RequestRoomInfo());
        await RoomListings.WaitFor(before + 1, Bound, "room listing answered");
    }

    public void Dispose()
    {
        Facade.Dispose();
        TestClient.Dispose();
        Main.Dispose();
    }
}
