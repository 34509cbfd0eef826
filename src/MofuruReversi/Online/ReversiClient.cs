/*
 * Turns the match server's named events into observables for the game, and the game's calls into
 * emits on the session client. Initialize connects each handled event to a subject, after a check
 * of its argument; before it runs, nothing arrives here. The Request methods only send and return
 * at once, so an outcome is heard later through an observable. The registration half of the class
 * hooks in at two points, each accepted session and each registration answer, and decides what the
 * game gets to hear.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// The Reversi events on the session client's connection: registration, moves, passes and the
/// end of a game. A move is sent only; it reaches the board when the server relays it back.
/// </summary>
public sealed partial class ReversiClient
{
    /// <summary>
    /// Travels in the registration as text: the server receives the string "1", not the number.
    /// </summary>
    public const int ReversiApplicationProtocolVersion = 1;
    public const string ProtocolName_RequestReversiAddNewPlayer = "RequestReversiAddNewPlayer";
    public const string ProtocolName_ResponseReversiAddNewPlayer = "ResponseReversiAddNewPlayer";
    public const string ProtocolName_RequestReversiCommand = "RequestReversiCommand";
    public const string ProtocolName_ResponseReversiCommand = "ResponseReversiCommand";
    public const string ProtocolName_NotifyReversiCommand = "NotifyReversiCommand";
    public const string ProtocolName_RequestReversiEndGame = "RequestReversiEndGame";
    public const string ProtocolName_ResponseReversiEndGame = "ResponseReversiEndGame";
    public const string ProtocolName_NotifyReversiEndGame = "NoifyReversiEndGame";
    public const string ProtocolName_ResponseRoomInfo = "ResponseRoomInfo";
    public const string ProtocolName_RequestReversiPassCommand = "RequestReversiPassCommand";
    public const string ProtocolName_ResponseReversiPassCommand = "ResponseReversiPassCommand";
    public const string ProtocolName_NotifyReversiPassCommand = "NotifyReversiPassCommand";

    private readonly TestClient _testClient;
    private readonly NetworkConfig _networkConfig;
    private readonly ILogger _logger;
    /// <summary>
    /// Like the other subjects here it stores nothing: a subscriber hears only what arrives after
    /// it subscribed, so subscribe before sending the request.
    /// </summary>
    private readonly Subject<int> _responseAddNewPlayer = new();
    private readonly Subject<ReversiCommand> _notifyReversiCommand = new();
    private readonly Subject<int> _passCommand = new();
    private readonly Subject<int> _responseEndGame = new();
    private readonly Subject<RoomInfoList> _responseRoomInfo = new();

    public ReversiClient(TestClient testClient, NetworkConfig networkConfig, ILogger<ReversiClient> logger)
    {
        _testClient = testClient;
        _networkConfig = networkConfig;
        _logger = logger;
    }

    public Observable<int> ObservableResponseReversiAddNewPlayer => _responseAddNewPlayer;

    public Observable<ReversiCommand> OnNotifyReversiCommand => _notifyReversiCommand;

    public Observable<int> ObservablePassCommand => _passCommand;

    public Observable<int> ObservableResponseReversiEndGame => _responseEndGame;

    public Observable<RoomInfoList> OnResponseRoomInfo => _responseRoomInfo;

    /// <summary>Registers the Reversi handlers on the default namespace; the session client must be initialized.</summary>
    public void Initialize()
    {
        var socket = _testClient.DefaultSocket
            ?? throw new InvalidOperationException("the session client has not been initialized");
        // Heard for every accepted session, including those after an automatic reconnection;
        // without it the player would stay unregistered there.
        socket.On(ISocketIONamespace.ConnectEvent, OnSessionAccepted);
        // Goes through a method instead of straight to the subject, because answers to repeated
        // registrations must be taken out first.
        socket.OnInteger(ProtocolName_ResponseReversiAddNewPlayer, _logger, OnAddNewPlayerAnswer);
        // Subscribers can index the board without checking: a relayed move with x = 8, or a turn
        // other than 0 or 1, fails IsValid and is logged and dropped.
        socket.OnRecord<ReversiCommand>(ProtocolName_NotifyReversiCommand, _logger, _notifyReversiCommand.OnNext);
        socket.OnInteger(ProtocolName_ResponseReversiEndGame, _logger, _responseEndGame.OnNext);
        // One null entry in the array drops the whole listing, not just that entry.
        socket.OnRecord<RoomInfoList>(ProtocolName_ResponseRoomInfo, _logger, _responseRoomInfo.OnNext);
        socket.OnInteger(ProtocolName_NotifyReversiPassCommand, _logger, _passCommand.OnNext);
    }

    /// <summary>Sends the move; <paramref name="turn"/> is the colour to move, which is the sender's.</summary>
    public void RequestReversiCommand(int x, int z, float rating, int turn)
    {
        _logger.LogInformation("RequestMemoryCommand x={X}, z={Z}", x, z);
        // The argument is a string, not an object: move (2, 3) with rating 1500 and turn 0 travels
        // as text holding {"x":2,"z":3,"rating":1500,"turn":0}, the form OnRecord reads.
        _testClient.Emit(ProtocolName_RequestReversiCommand, RecordText.ToArgument(new ReversiCommand(x, z, rating, turn)));
    }

    /// <summary>
    /// The argument is a constant 0; a pass reaches ObservablePassCommand only through the server's
    /// notification.
    /// </summary>
    public void RequestReversiPassCommand() => _testClient.Emit(ProtocolName_RequestReversiPassCommand, JsonValue.Create(0));

    public void RequestReversiEndGame() => _testClient.Emit(ProtocolName_RequestReversiEndGame, JsonValue.Create(0));

    public void RequestRoomInfo() => _testClient.Emit("RequestRoomInfo", null);

    public void Disconnect() => _testClient.Disconnect();
}
