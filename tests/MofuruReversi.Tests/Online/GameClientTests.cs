/*
 * Tests how the two game clients and the facade turn server events into published values and
 * requests. Each test builds a FakeOnline, subscribes, calls Up and raises events on the fake
 * socket. The fake runs handlers synchronously, so results can be checked straight after Raise
 * without waiting. Records from the server are raised through the Text helper, and those that
 * break the format must be dropped without an exception.
 */
using MofuruReversi.Online;
using MofuruReversi.Tests.Online.Fakes;
using R3;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Online;

public sealed class GameClientTests
{
    [Fact]
    public void Relayed_moves_passes_and_end_answers_are_published_in_arrival_order()
    {
        var online = new FakeOnline();
        var seen = new List<string>();
        // All four streams write into one list, so the final comparison checks the order across
        // streams and not only within each.
        online.Reversi.OnNotifyReversiCommand.Subscribe(c => seen.Add($"move {c.x},{c.z} rating {c.rating} turn {c.turn}"));
        online.Reversi.ObservablePassCommand.Subscribe(v => seen.Add($"pass {v}"));
        online.Reversi.ObservableResponseReversiEndGame.Subscribe(v => seen.Add($"end {v}"));
        online.Reversi.ObservableResponseReversiAddNewPlayer.Subscribe(v => seen.Add($"registered {v}"));
        online.Up();

        online.Socket.Raise("ResponseReversiAddNewPlayer", "1");
        online.Socket.Raise("NotifyReversiCommand", Text("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":0}"));
        online.Socket.Raise("NotifyReversiPassCommand", "1");
        // 7,7 is the far corner of the board and the highest position accepted; the rating may
        // have a fraction, unlike the coordinates.
        online.Socket.Raise("NotifyReversiCommand", Text("{\"x\":7,\"z\":7,\"rating\":1234.5,\"turn\":1}"));
        online.Socket.Raise("ResponseReversiEndGame", "0");

        Assert.Equal(
            ["registered 1", "move 2,3 rating 1000 turn 0", "pass 1", "move 7,7 rating 1234.5 turn 1", "end 0"],
            seen);
    }

    /// <summary>
    /// Only the first row is valid. The others each break one rule: coordinates run from 0 to 7,
    /// turn is 0 or 1, no field may be missing, x must be a whole number and not a string, names
    /// are case-sensitive, and the record must be a complete object.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":0}", false)]
    [InlineData("{\"x\":8,\"z\":3,\"rating\":1000,\"turn\":0}", true)]
    [InlineData("{\"x\":2,\"z\":-1,\"rating\":1000,\"turn\":0}", true)]
    [InlineData("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":2}", true)]
    [InlineData("{\"x\":2,\"z\":3,\"turn\":0}", true)]
    [InlineData("{\"x\":\"2\",\"z\":3,\"rating\":1000,\"turn\":0}", true)]
    [InlineData("{\"x\":2.5,\"z\":3,\"rating\":1000,\"turn\":0}", true)]
    [InlineData("{\"X\":2,\"Z\":3,\"Rating\":1000,\"Turn\":0}", true)]
    [InlineData("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":0", true)]
    [InlineData("null", true)]
    public void Only_a_well_formed_move_on_the_board_reaches_the_game(string record, bool dropped)
    {
        var online = new FakeOnline();
        var moves = new List<ReversiClient.ReversiCommand>();
        online.Reversi.OnNotifyReversiCommand.Subscribe(moves.Add);
        online.Up();

        online.Socket.Raise("NotifyReversiCommand", Text(record));
        // Raises the same record again as a bare object, without Text. It must be ignored, or the
        // valid row would count two moves. Raise parses its argument itself, so the record that
        // lacks its closing brace is replaced by {} to keep the test from failing there.
        online.Socket.Raise("NotifyReversiCommand", record.StartsWith('{') && record.EndsWith('}') ? record : "{}");

        Assert.Equal(dropped ? 0 : 1, moves.Count);
    }

    [Fact]
    public void The_game_start_and_card_moves_are_published_by_the_card_client()
    {
        var online = new FakeOnline();
        var starts = new List<MemoryClient.NetworkSettings>();
        var cards = new List<MemoryClient.MemoryCommand>();
        var registrations = new List<int>();
        online.Memory.OnResponseMemoryGameStart.Subscribe(starts.Add);
        online.Memory.OnNotifyMemoryCommand.Subscribe(cards.Add);
        online.Memory.ObservableResponseMemoryAddNewPlayer.Subscribe(registrations.Add);
        online.Up();

        online.Socket.Raise("ResponseMemoryAddNewPlayer", "0");
        // This notice is only logged. Its payload does not matter, and it publishes no game start.
        online.Socket.Raise("NotifyMemoryGameStart", "\"whatever\"");
        // The lowest int is a valid seed and must come through unchanged.
        online.Socket.Raise("ResponseMemoryGameStart", Text("{\"seed\":-2147483648,\"turn\":1}"));
        // Turn 3 is out of range, so this start is dropped and the list below holds one entry.
        online.Socket.Raise("ResponseMemoryGameStart", Text("{\"seed\":5,\"turn\":3}"));
        online.Socket.Raise("NotifyMemoryCommand", Text("{\"turn\":0,\"command\":4,\"rating\":1500,\"remainCardNum\":20}"));

        Assert.Equal([0], registrations);
        Assert.Equal([new MemoryClient.NetworkSettings(int.MinValue, 1)], starts);
        Assert.Equal([new MemoryClient.MemoryCommand(0, 4, 1500, 20)], cards);
        Assert.Contains("NotifyMemoryGameStart", online.Logs.MessagesOf("MemoryClient"));
        Assert.Contains("RequestMemoryGameStart", RequestAndLog(online));
    }

    [Fact]
    public void One_room_listing_is_published_by_both_game_clients()
    {
        var online = new FakeOnline();
        var reversi = new List<ReversiClient.RoomInfoList>();
        var memory = new List<MemoryClient.RoomInfoList>();
        online.Reversi.OnResponseRoomInfo.Subscribe(reversi.Add);
        online.Memory.OnResponseRoomInfo.Subscribe(memory.Add);
        online.Up();

        // Raised once on the shared socket: both clients listen to the same event and each reads
        // it into its own record type.
        online.Socket.Raise("ResponseRoomInfo", Text("{\"roomsArray\":[{\"id\":3,\"type\":\"password\",\"password\":\"\",\"gameName\":\"ReversiOnline\"}]}"));

        Assert.Equal(new ReversiClient.RoomInfo(3, "password", "", "ReversiOnline"), Assert.Single(Assert.Single(reversi).roomsArray));
        Assert.Equal(new MemoryClient.RoomInfo(3, "password", "", "ReversiOnline"), Assert.Single(Assert.Single(memory).roomsArray));
    }

    [Fact]
    public void The_facade_comes_up_once_so_each_move_is_published_once()
    {
        var online = new FakeOnline().Up();
        var moves = 0;
        online.Reversi.OnNotifyReversiCommand.Subscribe(_ => moves++);

        // Up has already initialized the facade. A second call that subscribed again would publish
        // each move twice, which the handler count below checks directly.
        online.Facade.Initialize();
        online.Socket.Raise("NotifyReversiCommand", Text("{\"x\":2,\"z\":3,\"rating\":1000,\"turn\":0}"));

        Assert.Single(online.Factory.Created);
        Assert.Equal(1, moves);
        Assert.Equal(1, online.Socket.HandlerCount("NotifyReversiCommand"));
    }

    [Fact]
    public void The_facade_leaves_the_room_after_the_scene_when_the_opponent_is_removed()
    {
        var online = new FakeOnline();
        // The main scene subscribes before the facade comes up and sends its own request first.
        online.TestClient.OnNotifyRemovePlayerFromRoom.Subscribe(_ => online.TestClient.RequestLeaveMatchingRoom());
        online.Up();

        online.Socket.Raise("NotifyRemovePlayerFrom", Text("{\"disconnect_player_id\":\"gone\"}"));
        online.Socket.Raise("NotifyMaintenance", Text("{\"maintenance_switch\":true,\"begin_maintenance_date\":\"\"}"));

        // One request comes from the scene's subscription and one from the facade. The maintenance
        // notice adds none; it only leads to its dialog line in the log.
        Assert.Equal([("RequestLeaveMatchingRoom", (string?)null), ("RequestLeaveMatchingRoom", null)], online.Socket.Emitted);
        var lines = online.Logs.MessagesOf("MofuruReversiClient");
        Assert.Equal(["ShowErrorDialog", "ShowMaintenanceDialog"], lines);
    }

    [Fact]
    public void Game_clients_need_the_session_client_first()
    {
        var online = new FakeOnline();

        // Up is not called here, so the session client has no connection that the game clients
        // could attach to.
        Assert.Throws<InvalidOperationException>(() => online.Reversi.Initialize());
        Assert.Throws<InvalidOperationException>(() => online.Memory.Initialize());
    }

    [Fact]
    public void Disconnect_of_the_reversi_client_leaves_the_default_namespace()
    {
        var online = new FakeOnline().Up();

        online.Reversi.Disconnect();

        // The fake sets Left only in its Disconnect, so this shows that the call reached the
        // shared socket.
        Assert.True(online.Socket.Left);
    }

    private static IReadOnlyList<string> RequestAndLog(FakeOnline online)
    {
        // The request must come before the log is read, because its own log line is what the
        // caller looks for.
        online.Memory.RequestMemoryGameStart();
        return online.Logs.MessagesOf("MemoryClient");
    }
}
