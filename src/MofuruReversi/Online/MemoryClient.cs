/*
 * Translates between the card game's socket events and typed streams, using the connection owned
 * by the session client. Initialize attaches the handlers, and each one pushes the decoded message
 * into a subject that callers see as an observable. Requests go out through the session client's
 * Emit and return nothing; answers come back through the streams. Callers should therefore
 * initialize and subscribe before they send a request.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// The card game's events on the session client's connection. Its game start (seed and side)
/// is also the Reversi game start.
/// </summary>
public sealed partial class MemoryClient
{
    /// <summary>
    /// Sent as text in the registration request, so the server receives "1" and not a number.
    /// </summary>
    public const int MemoryApplicationProtocolVersion = 1;
    public const string ProtocolName_RequestMemoryAddNewPlayer = "RequestMemoryAddNewPlayer";
    public const string ProtocolName_ResponseMemoryAddNewPlayer = "ResponseMemoryAddNewPlayer";
    public const string ProtocolName_RequestMemoryGameStart = "RequestMemoryGameStart";
    public const string ProtocolName_ResponseMemoryGameStart = "ResponseMemoryGameStart";
    public const string ProtocolName_NotifyMemoryGameStart = "NotifyMemoryGameStart";
    public const string ProtocolName_RequestMemoryCommand = "RequestMemoryCommand";
    public const string ProtocolName_ResponseMemoryCommand = "ResponseMemoryCommand";
    public const string ProtocolName_NotifyMemoryCommand = "NotifyMemoryCommand";
    public const string ProtocolName_ResponseRoomInfo = "ResponseRoomInfo";

    private readonly TestClient _testClient;
    private readonly NetworkConfig _networkConfig;
    private readonly ILogger _logger;
    /// <summary>
    /// These subjects do not replay: a subscriber that arrives after a message misses it.
    /// </summary>
    private readonly Subject<int> _responseAddNewPlayer = new();
    private readonly Subject<NetworkSettings> _responseGameStart = new();
    private readonly Subject<MemoryCommand> _notifyMemoryCommand = new();
    private readonly Subject<RoomInfoList> _responseRoomInfo = new();

    public MemoryClient(TestClient testClient, NetworkConfig networkConfig, ILogger<MemoryClient> logger)
    {
        _testClient = testClient;
        _networkConfig = networkConfig;
        _logger = logger;
    }

    public Observable<int> ObservableResponseMemoryAddNewPlayer => _responseAddNewPlayer;

    public Observable<NetworkSettings> OnResponseMemoryGameStart => _responseGameStart;

    public Observable<MemoryCommand> OnNotifyMemoryCommand => _notifyMemoryCommand;

    public Observable<RoomInfoList> OnResponseRoomInfo => _responseRoomInfo;

    /// <summary>Registers the card game's handlers on the default namespace; the session client must be initialized.</summary>
    public void Initialize()
    {
        // The socket comes from the session client, so that one must be initialized first. Failing
        // here gives a clear message instead of a null reference on the first registration.
        var socket = _testClient.DefaultSocket
            ?? throw new InvalidOperationException("the session client has not been initialized");
        socket.OnInteger(ProtocolName_ResponseMemoryAddNewPlayer, _logger, _responseAddNewPlayer.OnNext);
        socket.OnRecord<NetworkSettings>(ProtocolName_ResponseMemoryGameStart, _logger, _responseGameStart.OnNext);
        // This notice is only logged. The seed and side reach subscribers through the game start
        // response registered above.
        socket.On(ProtocolName_NotifyMemoryGameStart, _ => _logger.LogInformation("NotifyMemoryGameStart"));
        socket.OnRecord<MemoryCommand>(ProtocolName_NotifyMemoryCommand, _logger, _notifyMemoryCommand.OnNext);
        socket.OnRecord<RoomInfoList>(ProtocolName_ResponseRoomInfo, _logger, _responseRoomInfo.OnNext);
    }

    /// <summary>
    /// The answer arrives as an integer code on ObservableResponseMemoryAddNewPlayer.
    /// </summary>
    public void RequestMemoryAddNewPlayer() => _testClient.Emit(ProtocolName_RequestMemoryAddNewPlayer, new JsonObject
    {
        ["version"] = MemoryApplicationProtocolVersion.ToString(CultureInfo.InvariantCulture),
        ["name"] = _networkConfig.PlayerName,
    });

    /// <summary>Asks for the seed and side once a match is ready.</summary>
    public void RequestMemoryGameStart()
    {
        _logger.LogInformation("RequestMemoryGameStart");
        // The request carries no data; the seed and this player's side come back on
        // OnResponseMemoryGameStart.
        _testClient.Emit(ProtocolName_RequestMemoryGameStart, null);
    }

    public void RequestMemoryCommand(int turn, int command, float rating, int remainCardNum)
    {
        _logger.LogInformation("RequestMemoryCommand command={Command}", command);
        // The four values are packed into the same record type that incoming notifications are
        // decoded to, so both directions share one set of field names.
        _testClient.Emit(ProtocolName_RequestMemoryCommand, RecordText.ToArgument(new MemoryCommand(turn, command, rating, remainCardNum)));
    }

    /// <summary>
    /// The reply is published on OnResponseRoomInfo.
    /// </summary>
    public void RequestRoomInfo() => _testClient.Emit("RequestRoomInfo", null);
}
