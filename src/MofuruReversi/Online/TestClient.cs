using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MofuruReversi.Platform;
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// The game's one Socket.IO connection to the match server: it learns the player id, sends
/// the registration, matching, room and leave requests, and turns the server's notices into
/// notifications. The game clients add their own events on its default namespace. Used from
/// the main thread only; its handlers run there.
/// </summary>
public sealed partial class TestClient : IDisposable
{
    public enum ClientState
    {
        Default = 0,
        Matching = 1,
        InGame = 2,
    }

    public const int ApplicationProtocolVersion = 2;
    public const string GameName = "ReversiOnline";
    public const string DefaultNamespace = "/";
    public const string JankenNamespace = "/janken_namespace";

    private readonly ISocketIOConnectionFactory _connectionFactory;
    private readonly NetworkConfig _networkConfig;
    private readonly Func<float> _onlineRating;
    private readonly ILogger _logger;

    private readonly Subject<int> _responseAddNewPlayer = new();
    private readonly Subject<RoomInfo> _responseCreateRoom = new();
    private readonly Subject<int> _responseEnterRoom = new();
    private readonly Subject<int> _notifyReadyPasswordMatch = new();
    private readonly Subject<int> _notifyReadyRandomMatch = new();
    private readonly Subject<int> _notifyDisconnect = new();
    private readonly Subject<Result> _notifyReadyCommand = new();
    private readonly Subject<MaintenanceData> _notifyMaintenance = new();
    private readonly Subject<DisconnectPlayerInfo> _notifyRemovePlayerFromRoom = new();

    private ClientState _clientState = ClientState.Default;
    private ISocketIOConnection? _tegaruSocketManager;
    private ISocketIONamespace? _socket;
    private string _playerId = "";
    private bool hasInitialized;

    /// <param name="connectionFactory">Makes the connection at <see cref="Initialize"/>.</param>
    /// <param name="networkConfig">Source of the registration's placeholder name.</param>
    /// <param name="onlineRating">The saved online rating, read when a command is sent.</param>
    /// <param name="logger">Developer log.</param>
    public TestClient(
        ISocketIOConnectionFactory connectionFactory,
        NetworkConfig networkConfig,
        Func<float> onlineRating,
        ILogger<TestClient> logger)
    {
        _connectionFactory = connectionFactory;
        _networkConfig = networkConfig;
        _onlineRating = onlineRating;
        _logger = logger;
    }

    /// <summary>The connection; null until <see cref="Initialize"/>.</summary>
    public ISocketIOConnection? TegaruSocketManager => _tegaruSocketManager;

    /// <summary>The default namespace's socket, on which every game event travels; null until <see cref="Initialize"/>.</summary>
    public ISocketIONamespace? DefaultSocket => _socket;

    /// <summary>The "sid" of the default namespace's latest accept; empty before the first.</summary>
    public string PlayerId => _playerId;

    /// <summary>The phase last set with <see cref="ChangeState"/>.</summary>
    public ClientState CurrentClientState => _clientState;

    public Observable<int> ObservableResponseAddNewPlayer => _responseAddNewPlayer;

    public Observable<RoomInfo> OnResponseCreateRoom => _responseCreateRoom;

    public Observable<int> OnResponseEnterRoom => _responseEnterRoom;

    public Observable<int> OnNotifyReadyPasswordMatch => _notifyReadyPasswordMatch;

    public Observable<int> OnNotifyReadyRandomMatch => _notifyReadyRandomMatch;

    public Observable<int> OnNotifyDisconnect => _notifyDisconnect;

    public Observable<Result> OnNotifyReadyCommand => _notifyReadyCommand;

    public Observable<MaintenanceData> OnNotifyMaintenance => _notifyMaintenance;

    public Observable<DisconnectPlayerInfo> OnNotifyRemovePlayerFromRoom => _notifyRemovePlayerFromRoom;

    /// <summary>Opens the connection to <paramref name="config"/>'s address and registers the handlers; acts only once.</summary>
    public void Initialize(ClientConfig config)
    {
        if (hasInitialized)
        {
            _logger.LogError("already initialized");
            return;
        }

        hasInitialized = true;
        _tegaruSocketManager = _connectionFactory.Create(config.ToStringURI());
        var socket = _tegaruSocketManager.Connect(DefaultNamespace);
        _tegaruSocketManager.Connect(JankenNamespace);
        _socket = socket;

        socket.On(ISocketIONamespace.ConnectEvent, _ =>
        {
            _logger.LogInformation("connect");
            _logger.LogInformation("Handshake.Sid={Sid}", _tegaruSocketManager.EngineId);
        });
        socket.On(ISocketIONamespace.DisconnectEvent, _ =>
        {
            _logger.LogInformation("disconnect");
            _notifyDisconnect.OnNext(0);
        });
        socket.On(ISocketIONamespace.ConnectEvent, accept =>
        {
            var sid = accept?.GetProperty("sid").GetString() ?? "";
            _logger.LogInformation("Sid through parameter: {Sid}", sid);
            _logger.LogInformation("Sid through socket: {Sid}", socket.Id);
            _playerId = sid;
        });
        socket.OnInteger("ResponseAddNewPlayer", _logger, OnResponseAddNewPlayer);
        socket.On("ResponseRandomMatch", _ => _logger.LogInformation("ResponseRandomMatch"));
        socket.On("NotifyReadyRandomMatch", _ =>
        {
            _logger.LogInformation("NotifyReadyRandomMatch");
            _notifyReadyRandomMatch.OnNext(0);
        });
        socket.On("NotifyReadyPasswordMatch", _ =>
        {
            _logger.LogInformation("NotifyReadyPasswordMatch");
            _notifyReadyPasswordMatch.OnNext(0);
        });
        socket.OnRecord<PlayerCommand>("NotifyReadyCommand", _logger, command =>
        {
            _logger.LogInformation("NotifyReadyCommand");
            _logger.LogInformation("{Command}", command.ToString());
            _notifyReadyCommand.OnNext(Result.From(command, _playerId));
        });
        socket.OnRecord<RoomInfo>("ResponseCreateMatchingRoom", _logger, _responseCreateRoom.OnNext);
        socket.OnInteger("ResponseEnterMatchingRoom", _logger, _responseEnterRoom.OnNext);
        socket.On("NotifyMaintenance", argument =>
        {
            _logger.LogInformation("NotifyMaintenance");
            if (RecordText.TryRead<MaintenanceData>(argument, out var data, out var error))
            {
                _notifyMaintenance.OnNext(data);
            }
            else
            {
                _logger.LogWarning("dropped \"NotifyMaintenance\": {Error}", error);
            }
        });
        socket.OnRecord<DisconnectPlayerInfo>("NotifyRemovePlayerFrom", _logger, _notifyRemovePlayerFromRoom.OnNext);
        SetupTestSocketOn();
    }

    /// <summary>True only while the connection is Open.</summary>
    public bool IsConnectionEstablish() => GetState() switch
    {
        SocketIOConnectionState.Open => true,
        SocketIOConnectionState.Initial or SocketIOConnectionState.Opening or SocketIOConnectionState.Paused
            or SocketIOConnectionState.Reconnecting or SocketIOConnectionState.Closed => false,
        var state => throw new ArgumentOutOfRangeException(nameof(state), state, "unknown connection state"),
    };

    /// <summary>The connection's state; Initial before <see cref="Initialize"/>.</summary>
    public SocketIOConnectionState GetState() => _tegaruSocketManager?.State ?? SocketIOConnectionState.Initial;

    public void RequestAddNewPlayer() => Emit("RequestAddNewPlayer", new JsonObject
    {
        ["version"] = ApplicationProtocolVersion.ToString(CultureInfo.InvariantCulture),
        ["name"] = _networkConfig.PlayerName,
    });

    public void RequestRandomMatching() => Emit("RequestRandomMatch", new JsonObject { ["gameName"] = GameName });

    public void RequestCreateMatchingRoom() => Emit("RequestCreateMatchingRoom", new JsonObject { ["gameName"] = GameName });

    /// <summary>Asks to join the room <paramref name="password"/>, sent exactly as typed.</summary>
    public void RequestEnterMatchingRoom(string password) => Emit("RequestEnterMatchingRoom", new JsonObject
    {
        ["password"] = password,
        ["gameName"] = GameName,
    });

    public void RequestLeaveMatchingRoom() => Emit("RequestLeaveMatchingRoom", null);

    public void RequestRoomInfo() => Emit("RequestRoomInfo", null);

    /// <summary>Sends a rock-paper-scissors command with the saved online rating.</summary>
    public void RequestCommand(int command) =>
        Emit("RequestCommand", RecordText.ToArgument(new RequestCommandData(_onlineRating(), command)));

    /// <summary>Marks a room match as ready; sends nothing.</summary>
    public void GameStart() => _logger.LogInformation("GameStart");

    /// <summary>Leaves the default namespace for good; its handlers are dropped after "disconnect" ran.</summary>
    public void Disconnect() => _socket?.Disconnect();

    public void ChangeState(ClientState state) => _clientState = state;

    /// <summary>Handler of "ResponseAddNewPlayer".</summary>
    public void OnResponseAddNewPlayer(int responseCode) => _responseAddNewPlayer.OnNext(responseCode);

    /// <summary>Registers the handler of the server's test message.</summary>
    public void SetupTestSocketOn() => _socket?.On("s2c_message", argument =>
    {
        _logger.LogInformation("s2c_message");
        if (RecordText.TryRead<PlayerCommand>(argument, out var command, out var error))
        {
            _logger.LogInformation("decodedJson={Command}", command.ToString());
        }
        else
        {
            _logger.LogWarning("dropped \"s2c_message\": {Error}", error);
        }
    });

    /// <summary>Ends the whole connection when the scene that owns this client goes away.</summary>
    public void Dispose() => _tegaruSocketManager?.Dispose();

    internal void Emit(string eventName, JsonNode? argument)
    {
        if (_socket is null)
        {
            _logger.LogWarning("\"{Event}\" not sent: not initialized", eventName);
            return;
        }

        if (argument is null)
        {
            _socket.Emit(eventName);
        }
        else
        {
            _socket.Emit(eventName, argument);
        }
    }
}
