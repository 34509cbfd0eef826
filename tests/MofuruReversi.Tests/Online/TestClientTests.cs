/*
 * Exercises the session client against a fake connection, with the test playing the server. A
 * typical test creates a FakeOnline, subscribes to the client's streams, brings the connection up,
 * raises events with raw JSON arguments on its socket, and then checks what was published, logged
 * or sent. Subscriptions come before the events they observe, because the streams do not replay.
 * Record payloads pass through Text, since those events carry their JSON inside a JSON string.
 */
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Online.Fakes;
using R3;

namespace MofuruReversi.Tests.Online;

public sealed class TestClientTests
{
    [Fact]
    public void Initialize_opens_both_namespaces_of_one_connection_to_the_configured_address()
    {
        var online = new FakeOnline();

        online.Facade.Initialize();

        var connection = Assert.Single(online.Factory.Created);
        Assert.Equal("http://127.0.0.1:3000", connection.ServerUri);
        Assert.Equal(["/", "/janken_namespace"], connection.Namespaces.Keys);
        // The second namespace is opened, but the client registers no handlers on it.
        Assert.Equal(0, connection["/janken_namespace"].TotalHandlerCount);
    }

    [Fact]
    public void A_second_initialize_is_logged_and_changes_nothing()
    {
        var online = new FakeOnline().Up();
        // Counted before the second call: handlers registered twice would publish each server
        // event twice. The different address passed below would likewise show up as a second
        // created connection.
        var handlers = online.Socket.TotalHandlerCount;

        online.TestClient.Initialize(new TestClient.ClientConfig("development", "elsewhere", 1));

        Assert.Single(online.Factory.Created);
        Assert.Equal(handlers, online.Socket.TotalHandlerCount);
        Assert.Single(online.Logs.MessagesOf("TestClient"), m => m == "already initialized");
    }

    [Fact]
    public void The_player_id_is_the_namespace_sid_of_the_latest_accept()
    {
        var online = new FakeOnline();
        Assert.Equal("", online.TestClient.PlayerId);

        online.Up("first-sid");
        Assert.Equal("first-sid", online.TestClient.PlayerId);

        // A disconnect followed by a new accept plays a reconnect, after which the old sid must no
        // longer be reported.
        online.Socket.Raise(ISocketIONamespace.DisconnectEvent, "\"transport close\"");
        online.Socket.Accept("second-sid");

        Assert.Equal("second-sid", online.TestClient.PlayerId);
        var lines = online.Logs.MessagesOf("TestClient");
        Assert.Equal(
            ["connect", "Handshake.Sid=engine-1", "Sid through parameter: first-sid", "Sid through socket: first-sid", "disconnect"],
            lines.Take(5));
        // The first accept and the disconnect fill indexes 0 to 4. The second accept logs in the
        // same order from index 5, so its parameter line, the third, lands at 5 + 2 = 7.
        Assert.Equal("Sid through parameter: second-sid", lines[7]);
    }

    [Theory]
    [InlineData(SocketIOConnectionState.Initial, false)]
    [InlineData(SocketIOConnectionState.Opening, false)]
    [InlineData(SocketIOConnectionState.Open, true)]
    [InlineData(SocketIOConnectionState.Paused, false)]
    [InlineData(SocketIOConnectionState.Reconnecting, false)]
    [InlineData(SocketIOConnectionState.Closed, false)]
    public void Only_an_open_connection_counts_as_established(SocketIOConnectionState state, bool established)
    {
        var online = new FakeOnline().Up();
        online.Connection.State = state;

        Assert.Equal(established, online.TestClient.IsConnectionEstablish());
        Assert.Equal(state, online.TestClient.GetState());
    }

    [Fact]
    public void An_unknown_connection_state_is_an_error()
    {
        var online = new FakeOnline().Up();
        // The cast yields a value with no named member. It has to throw rather than pass quietly
        // as not connected.
        online.Connection.State = (SocketIOConnectionState)42;

        Assert.Throws<ArgumentOutOfRangeException>(() => online.TestClient.IsConnectionEstablish());
    }

    [Fact]
    public void Server_notices_become_notifications()
    {
        var online = new FakeOnline();
        var client = online.TestClient;
        var seen = new List<string>();
        client.ObservableResponseAddNewPlayer.Subscribe(v => seen.Add($"add {v}"));
        client.OnResponseCreateRoom.Subscribe(v => seen.Add($"room {v.status_code} {v.password}"));
        client.OnResponseEnterRoom.Subscribe(v => seen.Add($"enter {v}"));
        client.OnNotifyReadyPasswordMatch.Subscribe(v => seen.Add($"password ready {v}"));
        client.OnNotifyReadyRandomMatch.Subscribe(v => seen.Add($"random ready {v}"));
        client.OnNotifyMaintenance.Subscribe(v => seen.Add($"maintenance {v.maintenance_switch} {v.begin_maintenance_date}"));
        client.OnNotifyRemovePlayerFromRoom.Subscribe(v => seen.Add($"removed {v.disconnect_player_id}"));
        client.OnNotifyDisconnect.Subscribe(v => seen.Add($"disconnect {v}"));
        online.Up();
        var socket = online.Socket;

        socket.Raise("ResponseAddNewPlayer", "0");
        // Logged only. This is why nine raised events lead to eight entries in the expected list.
        socket.Raise("ResponseRandomMatch", "0");
        // Text turns the record into a quoted JSON string, so the handler has to unwrap the string
        // first and parse the record inside it second.
        socket.Raise("ResponseCreateMatchingRoom", Text("{\"status_code\":0,\"password\":\"K7Q2\"}"));
        socket.Raise("ResponseEnterMatchingRoom", "1");
        // Ready notices publish 0 whatever they carry: this one has no argument and the next has a
        // meaningless one. The disconnect reason further down is dropped in the same way.
        socket.Raise("NotifyReadyPasswordMatch");
        socket.Raise("NotifyReadyRandomMatch", "\"ignored\"");
        socket.Raise("NotifyMaintenance", Text("{\"maintenance_switch\":true,\"begin_maintenance_date\":\"2025-01-01 03:00\"}"));
        socket.Raise("NotifyRemovePlayerFrom", Text("{\"disconnect_player_id\":\"p2\"}"));
        socket.Raise(ISocketIONamespace.DisconnectEvent, "\"ping timeout\"");

        Assert.Equal(
        [
            "add 0", "room 0 K7Q2", "enter 1", "password ready 0", "random ready 0",
            "maintenance True 2025-01-01 03:00", "removed p2", "disconnect 0",
        ], seen);
        Assert.Contains("ResponseRandomMatch", online.Logs.MessagesOf("TestClient"));
    }

    /// <summary>
    /// The payload lists "me" first (command 1, rating 1400) and "other" second (command 2, rating
    /// 1600). Only an id equal to the first player puts "me" on the self side; anything else takes
    /// the second entry as self. So an id not yet assigned and "ME", which differs in case, both
    /// give the same result as "other".
    /// </summary>
    [Theory]
    [InlineData("me", "me", 1, "other", 2, 1400f, 1600f)]
    [InlineData("other", "other", 2, "me", 1, 1600f, 1400f)]
    [InlineData("", "other", 2, "me", 1, 1600f, 1400f)]
    [InlineData("ME", "other", 2, "me", 1, 1600f, 1400f)]
    public void A_janken_outcome_is_seen_from_this_player(
        string playerId, string selfId, int selfCommand, string otherId, int otherCommand, float selfRating, float otherRating)
    {
        var online = new FakeOnline();
        var results = new List<TestClient.Result>();
        online.TestClient.OnNotifyReadyCommand.Subscribe(results.Add);
        online.Facade.Initialize();
        // Without an accept the client keeps its empty id, which is the case the third row needs.
        if (playerId != "")
        {
            online.Socket.Accept(playerId);
        }

        online.Socket.Raise("NotifyReadyCommand", Text("{\"players\":[\"me\",\"other\"],\"commands\":[1,2],\"ratings\":[1400,1600]}"));

        Assert.Equal(new TestClient.Result(selfId, selfCommand, otherId, otherCommand, selfRating, otherRating), Assert.Single(results));
        Assert.Contains("PlayerCommand socketId=me command=1 rating=1400", online.Logs.MessagesOf("TestClient"));
    }

    /// <summary>
    /// Covers wrong types, absent arguments, missing or null fields, and records sent as plain
    /// objects instead of text. 4294967296 is 2^32, beyond the int maximum of 2147483647; cut to 32
    /// bits it would turn into a plausible 0. The NotifyReadyCommand rows break the rule of two
    /// players with a command and a rating each: one has a single player, another has two players
    /// but one rating.
    /// </summary>
    public static TheoryData<string, string?> MalformedArguments => new()
    {
        { "ResponseAddNewPlayer", "\"0\"" },
        { "ResponseAddNewPlayer", "1.5" },
        { "ResponseAddNewPlayer", null },
        { "ResponseEnterMatchingRoom", "{}" },
        { "ResponseEnterMatchingRoom", "4294967296" },
        { "ResponseCreateMatchingRoom", "{\"status_code\":0,\"password\":\"K7Q2\"}" },
        { "ResponseCreateMatchingRoom", Text("{\"status_code\":0}") },
        { "ResponseCreateMatchingRoom", Text("{\"status_code\":0,\"password\":null}") },
        { "ResponseCreateMatchingRoom", Text("{\"status_code\":\"0\",\"password\":\"K\"}") },
        { "ResponseCreateMatchingRoom", "\"not json\"" },
        { "ResponseCreateMatchingRoom", null },
        { "NotifyMaintenance", Text("{\"maintenance_switch\":1,\"begin_maintenance_date\":\"x\"}") },
        { "NotifyMaintenance", Text("[]") },
        { "NotifyRemovePlayerFrom", Text("{}") },
        { "NotifyRemovePlayerFrom", "42" },
        { "NotifyReadyCommand", Text("{\"players\":[\"a\"],\"commands\":[1],\"ratings\":[1]}") },
        { "NotifyReadyCommand", Text("{\"players\":[\"a\",\"b\"],\"commands\":[1,2],\"ratings\":[1]}") },
        { "NotifyReadyCommand", Text("{\"players\":[\"a\",null],\"commands\":[1,2],\"ratings\":[1,2]}") },
        { "NotifyReadyCommand", Text("{\"players\":\"ab\",\"commands\":[1,2],\"ratings\":[1,2]}") },
        { "s2c_message", Text("{") },
    };

    [Theory]
    [MemberData(nameof(MalformedArguments))]
    public void A_malformed_argument_is_logged_and_dropped(string eventName, string? json)
    {
        var online = new FakeOnline();
        var published = 0;
        var client = online.TestClient;
        // One counter serves all six streams, so a bad argument that leaks out through a different
        // stream is caught as well.
        client.ObservableResponseAddNewPlayer.Subscribe(_ => published++);
        client.OnResponseEnterRoom.Subscribe(_ => published++);
        client.OnResponseCreateRoom.Subscribe(_ => published++);
        client.OnNotifyMaintenance.Subscribe(_ => published++);
        client.OnNotifyRemovePlayerFromRoom.Subscribe(_ => published++);
        client.OnNotifyReadyCommand.Subscribe(_ => published++);
        online.Up();

        online.Socket.Raise(eventName, json);

        Assert.Equal(0, published);
        // The warning has to name the event. An exception escaping from the handler would fail the
        // test earlier, at the raise.
        Assert.Contains(online.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Message.Contains(eventName, StringComparison.Ordinal));
    }

    [Fact]
    public void Notifications_are_not_replayed_to_late_subscribers_and_run_in_subscription_order()
    {
        var online = new FakeOnline().Up();
        var order = new List<string>();
        // Raised while nobody is subscribed. The list must still be empty after both
        // subscriptions, which shows that the value was not kept for them.
        online.Socket.Raise("NotifyReadyRandomMatch");

        online.TestClient.OnNotifyReadyRandomMatch.Subscribe(_ => order.Add("first"));
        online.TestClient.OnNotifyReadyRandomMatch.Subscribe(_ => order.Add("second"));
        Assert.Empty(order);

        online.Socket.Raise("NotifyReadyRandomMatch");
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Disconnect_publishes_once_then_no_event_reaches_the_client()
    {
        var online = new FakeOnline().Up();
        var disconnects = 0;
        var ready = 0;
        online.TestClient.OnNotifyDisconnect.Subscribe(_ => disconnects++);
        online.TestClient.OnNotifyReadyRandomMatch.Subscribe(_ => ready++);

        online.TestClient.Disconnect();
        // Raised after the disconnect, so a handler still attached would push ready to 1.
        online.Socket.Raise("NotifyReadyRandomMatch");

        Assert.Equal(1, disconnects);
        Assert.Equal(0, ready);
        Assert.True(online.Socket.Left);
        // Disconnect leaves only the default namespace; the second one stays joined.
        Assert.False(online.Connection["/janken_namespace"].Left);
    }

    /// <summary>
    /// Both calls act locally: the state change is visible through CurrentClientState and the start
    /// through the log, while the socket's list of emitted events stays empty.
    /// </summary>
    [Fact]
    public void Game_start_and_state_changes_send_nothing()
    {
        var online = new FakeOnline().Up();

        online.TestClient.GameStart();
        online.TestClient.ChangeState(TestClient.ClientState.Matching);

        Assert.Empty(online.Socket.Emitted);
        Assert.Equal(TestClient.ClientState.Matching, online.TestClient.CurrentClientState);
        Assert.Contains("GameStart", online.Logs.MessagesOf("TestClient"));
    }

    [Fact]
    public void Disposing_the_client_closes_its_connection()
    {
        var online = new FakeOnline().Up();

        online.TestClient.Dispose();

        // Dispose goes further than leaving a namespace: the whole connection has to be closed.
        Assert.True(online.Connection.IsClosed);
    }

    /// <summary>A record's JSON as the record-text argument (a JSON string holding it).</summary>
    internal static string Text(string recordJson) => System.Text.Json.JsonSerializer.Serialize(recordJson);
}
