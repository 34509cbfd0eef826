/*
 * Calls every request on a client wired to a fake socket and compares what the socket recorded
 * with a fixed event name and JSON text. The Requests table drives one test per row, and the other
 * tests look at a move's inner text and at requests made while there is no connection. FakeOnline
 * must be brought up with Up before a request can reach the socket.
 */
using MofuruReversi.Tests.Online.Fakes;

namespace MofuruReversi.Tests.Online;

/// <summary>What each request puts on the wire: event name and the argument's exact JSON.</summary>
public sealed class RecordWireTests
{
    public static TheoryData<string, Action<FakeOnline>, string, string?> Requests => new()
    {
        { "reversi registration", o => o.Reversi.RequestReversiAddNewPlayer(), "RequestReversiAddNewPlayer", "{\"version\":\"1\",\"name\":\"ReversiPlayer\"}" },
        { "generic registration", o => o.TestClient.RequestAddNewPlayer(), "RequestAddNewPlayer", "{\"version\":\"2\",\"name\":\"MofuruPlayer\"}" },
        { "card registration", o => o.Memory.RequestMemoryAddNewPlayer(), "RequestMemoryAddNewPlayer", "{\"version\":\"1\",\"name\":\"MofuruPlayer\"}" },
        { "facade registration", o => o.Facade.RequestAddNewPlayer(), "RequestReversiAddNewPlayer", "{\"version\":\"1\",\"name\":\"ReversiPlayer\"}" },
        { "random match", o => o.TestClient.RequestRandomMatching(), "RequestRandomMatch", "{\"gameName\":\"ReversiOnline\"}" },
        { "create room", o => o.TestClient.RequestCreateMatchingRoom(), "RequestCreateMatchingRoom", "{\"gameName\":\"ReversiOnline\"}" },
        { "enter room", o => o.TestClient.RequestEnterMatchingRoom("K7Q2"), "RequestEnterMatchingRoom", "{\"password\":\"K7Q2\",\"gameName\":\"ReversiOnline\"}" },
        { "enter room, empty id", o => o.TestClient.RequestEnterMatchingRoom(""), "RequestEnterMatchingRoom", "{\"password\":\"\",\"gameName\":\"ReversiOnline\"}" },
        { "enter room, quotes", o => o.TestClient.RequestEnterMatchingRoom("a\"b"), "RequestEnterMatchingRoom", "{\"password\":\"a\\u0022b\",\"gameName\":\"ReversiOnline\"}" },
        { "leave room", o => o.TestClient.RequestLeaveMatchingRoom(), "RequestLeaveMatchingRoom", null },
        { "room listing", o => o.TestClient.RequestRoomInfo(), "RequestRoomInfo", null },
        { "room listing, reversi", o => o.Reversi.RequestRoomInfo(), "RequestRoomInfo", null },
        { "room listing, cards", o => o.Memory.RequestRoomInfo(), "RequestRoomInfo", null },
        { "game start", o => o.Memory.RequestMemoryGameStart(), "RequestMemoryGameStart", null },
        { "move", o => o.Reversi.RequestReversiCommand(2, 3, 1000, 0), "RequestReversiCommand", "\"{\\u0022x\\u0022:2,\\u0022z\\u0022:3,\\u0022rating\\u0022:1000,\\u0022turn\\u0022:0}\"" },
        { "move, fractional rating", o => o.Reversi.RequestReversiCommand(7, 0, 1512.25f, 1), "RequestReversiCommand", "\"{\\u0022x\\u0022:7,\\u0022z\\u0022:0,\\u0022rating\\u0022:1512.25,\\u0022turn\\u0022:1}\"" },
        { "pass", o => o.Reversi.RequestReversiPassCommand(), "RequestReversiPassCommand", "0" },
        { "end of game", o => o.Reversi.RequestReversiEndGame(), "RequestReversiEndGame", "0" },
        { "card move", o => o.Memory.RequestMemoryCommand(1, 13, 990.5f, 18), "RequestMemoryCommand", "\"{\\u0022turn\\u0022:1,\\u0022command\\u0022:13,\\u0022rating\\u0022:990.5,\\u0022remainCardNum\\u0022:18}\"" },
        { "janken", o => o.TestClient.RequestCommand(3), "RequestCommand", "\"{\\u0022rating\\u0022:1500,\\u0022command\\u0022:3}\"" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Request_emits_its_event_with_the_exact_argument(string what, Action<FakeOnline> request, string eventName, string? json)
    {
        var online = new FakeOnline().Up();

        request(online);

        // Single also fails when a request emits twice or not at all.
        var emitted = Assert.Single(online.Socket.Emitted);
        Assert.True(emitted == (eventName, json), $"{what}: got {emitted.Event} {emitted.Json}");
    }

    [Fact]
    public void A_move_is_record_text_whose_members_run_from_x_to_turn()
    {
        var online = new FakeOnline().Up();

        online.Reversi.RequestReversiCommand(2, 3, 1000, 0);

        // Parsing once removes the outer quoting and leaves a string value; its content is the
        // record's JSON, in which 1000 is written without a decimal part.
        var argument = System.Text.Json.JsonDocument.Parse(online.Socket.Emitted[0].Json!).RootElement;
        Assert.Equal(System.Text.Json.JsonValueKind.String, argument.ValueKind);
        Assert.Equal("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":0}", argument.GetString());
        // Pins the log text as the client writes it for a Reversi move, including the
        // RequestMemoryCommand label.
        Assert.Contains("RequestMemoryCommand x=2, z=3", online.Logs.MessagesOf("ReversiClient"));
    }

    [Fact]
    public void Nothing_is_emitted_and_nothing_throws_before_the_connection_exists()
    {
        // Up is deliberately not called, so there is no socket. The requests must return quietly,
        // and the empty Factory.Created list shows that they do not open a connection themselves.
        var online = new FakeOnline();

        online.TestClient.RequestRandomMatching();
        online.Reversi.RequestReversiPassCommand();

        Assert.Empty(online.Factory.Created);
        Assert.False(online.TestClient.IsConnectionEstablish());
    }
}
