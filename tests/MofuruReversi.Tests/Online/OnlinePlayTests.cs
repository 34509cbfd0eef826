/*
 * Runs real client objects against match server processes and checks what each player is told
 * about registration, pairing, moves, leaving, maintenance and reconnection. An OnlinePlayer sends
 * through Do and keeps what comes back in records such as Registrations and Plays; a test waits
 * until a record reaches a count, then compares its values. The counts add up over a player's
 * life, so a second pairing is awaited as 2. Each test starts its own server, and
 * StartRandomGameAsync and KillAndRestartAsync hold the steps that more than one test needs.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using MofuruReversi.Engine;
using MofuruReversi.Online;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online;

/// <summary>Headless players of the game on real connections to the real match server.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class OnlinePlayTests
{
    /// <summary>
    /// The limit for a single awaited event; a whole game is given its own.
    /// </summary>
    private static readonly TimeSpan Bound = OnlinePlayer.Bound;

    [Fact]
    public async Task Registration_is_accepted_for_version_1_and_refused_for_any_other()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var player = new OnlinePlayer(server.Port);

        await player.RegisterAsync();
        // Emitted on the raw socket because the client's own request carries the version it was
        // built with. The second message has the right number but as a JSON number, and is refused
        // too: the version has to be the string.
        player.Do(p => p.TestClient.DefaultSocket!.Emit("RequestReversiAddNewPlayer", new JsonObject { ["version"] = "2", ["name"] = "Old" }));
        player.Do(p => p.TestClient.DefaultSocket!.Emit("RequestReversiAddNewPlayer", new JsonObject { ["version"] = 1, ["name"] = "Number" }));
        player.Do(p => p.TestClient.RequestAddNewPlayer());
        // Three in all: the acceptance from RegisterAsync and the two refusals. The generic
        // request is answered in a record of its own.
        await player.Registrations.WaitFor(3, Bound, "refusals");
        await player.GenericRegistrations.WaitFor(1, Bound, "generic registration");

        // 0 is an acceptance and 1 a refusal, in the order the requests were sent.
        Assert.Equal([0, 1, 1], player.Registrations.Values);
        Assert.Equal([0], player.GenericRegistrations.Values);
        Assert.Equal(0, player.Registrations.OffMainThread);
    }

    [Fact]
    public async Task Two_random_players_are_paired_with_different_sides_and_one_seed()
    {
        using var server = await MatchServerProcess.StartAsync();

        var (dark, light) = await StartRandomGameAsync(server);
        // A deconstructed tuple cannot be declared with using, so these two variables take over
        // the disposal of the players. They are ordinary variables, not discards.
        using var _ = dark;
        using var __ = light;

        Assert.Equal((0, 1), (dark.Side, light.Side));
        Assert.Equal(dark.GameStarts.Values[0].seed, light.GameStarts.Values[0].seed);
        Assert.Equal([0], dark.ReadyRandom.Values);
        // A sum of zero means that none of the three records was filled from a thread other than
        // the player's main one.
        Assert.Equal(0, dark.GameStarts.OffMainThread + light.GameStarts.OffMainThread + dark.ReadyRandom.OffMainThread);
    }

    [Fact]
    public async Task A_room_is_created_and_entered_by_its_identifier_and_unknown_identifiers_fail()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var creator = new OnlinePlayer(server.Port);
        using var joiner = new OnlinePlayer(server.Port);
        using var stranger = new OnlinePlayer(server.Port);
        await creator.RegisterAsync();
        await joiner.RegisterAsync();
        await stranger.RegisterAsync();

        creator.Do(p => p.TestClient.RequestCreateMatchingRoom());
        await creator.CreatedRooms.WaitFor(1, Bound, "room created");
        var roomId = creator.CreatedRooms.Values[0].password;
        stranger.Do(p => p.TestClient.RequestEnterMatchingRoom(""));
        // The right identifier with one letter added must not match, so a lookup by prefix would
        // fail here.
        stranger.Do(p => p.TestClient.RequestEnterMatchingRoom(roomId + "X"));
        // Both refusals are in before the joiner enters, so the room is still waiting for its
        // second player when the wrong identifiers are tried.
        await stranger.EnterFailures.WaitFor(2, Bound, "unknown identifiers refused");
        joiner.Do(p => p.TestClient.RequestEnterMatchingRoom(roomId));
        await creator.ReadyPassword.WaitFor(1, Bound, "creator ready");
        await joiner.ReadyPassword.WaitFor(1, Bound, "joiner ready");
        creator.Do(p => p.TestClient.GameStart());
        creator.RequestGameStart();
        joiner.RequestGameStart();
        await creator.GameStarts.WaitFor(1, Bound, "creator's game start");
        await joiner.GameStarts.WaitFor(1, Bound, "joiner's game start");

        Assert.False(string.IsNullOrEmpty(roomId));
        Assert.Equal(2, stranger.EnterFailures.Count);
        Assert.Equal(0, stranger.ReadyPassword.Count);
        Assert.NotEqual(creator.Side, joiner.Side);
        Assert.Equal(creator.GameStarts.Values[0].seed, joiner.GameStarts.Values[0].seed);
    }

    [Fact]
    public async Task Moves_and_passes_reach_both_players_in_one_order_and_bad_moves_never_do()
    {
        using var server = await MatchServerProcess.StartAsync(logLevel: "warn");
        var (dark, light) = await StartRandomGameAsync(server);
        using var _ = dark;
        using var __ = light;

        // Out of turn, a square that turns nothing over, a pass with moves left: none is relayed.
        light.Do(p => p.Reversi.RequestReversiCommand(2, 3, 1500, 1));
        dark.Do(p => p.Reversi.RequestReversiCommand(0, 0, 1500, 0));
        dark.Do(p => p.Reversi.RequestReversiPassCommand());
        // The three commands get no reply to wait for. The syncs give the server time to deal with
        // them before its log is counted.
        await light.SyncAsync();
        await dark.SyncAsync();
        Assert.Equal(3, server.ErrorLines.Count(l => l.Contains("dropped \"RequestReversi", StringComparison.Ordinal)));

        // A game in which Dark has no move after eight, then Light plays on.
        (int X, int Z)?[] script = [(4, 2), (5, 2), (6, 2), (6, 1), (2, 4), (7, 2), (7, 0), (5, 0), null, (3, 2)];
        var expected = new List<string>();
        // The side changes after every entry, a pass included, so even positions are Dark's: the
        // null at index 8 becomes "pass by 0" and the last entry "move 3,2 by 1".
        var turn = 0;
        foreach (var move in script)
        {
            var mover = turn == 0 ? dark : light;
            var before = mover.Plays.Count;
            // Sending and counting happen in one call on the player's main thread, where the
            // relayed plays are also recorded. A relay therefore cannot slip in between, and a
            // changed count would mean that the client had applied its own move.
            var appliedAtOnce = mover.Main.Invoke(() =>
            {
                if (move is { } m)
                {
                    mover.Reversi.RequestReversiCommand(m.X, m.Z, 1500, turn);
                }
                else
                {
                    mover.Reversi.RequestReversiPassCommand();
                }

                return mover.Plays.Count != before;
            });
            Assert.False(appliedAtOnce, "a sent move must wait for the server's relay");
            expected.Add(move is { } played ? $"move {played.X},{played.Z} by {turn}" : $"pass by {turn}");
            // Both players must have the play before the next one is sent; otherwise the next
            // mover could act on an old board, and the order of the records would be left to
            // chance.
            await dark.Plays.WaitFor(expected.Count, Bound, "relayed to Dark");
            await light.Plays.WaitFor(expected.Count, Bound, "relayed to Light");
            turn = 1 - turn;
        }

        Assert.Equal(expected, dark.Plays.Values);
        Assert.Equal(expected, light.Plays.Values);
        Assert.Equal(0, dark.Plays.OffMainThread + light.Plays.OffMainThread);
    }

    [Fact]
    public async Task Two_computer_players_finish_a_whole_game_with_one_board_between_them()
    {
        using var server = await MatchServerProcess.StartAsync(logLevel: "warn");
        var (dark, light) = await StartRandomGameAsync(server);
        using var _ = dark;
        using var __ = light;
        Assert.Equal((0, 1), (dark.Side, light.Side));
        Assert.Equal(dark.GameStarts.Values[0].seed, light.GameStarts.Values[0].seed);
        // These levels give a game in which Dark has to pass once.
        const int darkLevel = 8, lightLevel = 3;

        // Creating a seat is enough to set it playing; no start call follows.
        var lightSeat = new ComputerSeat(light, lightLevel);
        var darkSeat = new ComputerSeat(dark, darkLevel);
        // The end is reached when both seats have had their end of game answered. On a timeout the
        // message lists the faults, Dark's plays so far and the server's error lines, which shows
        // where the game stopped.
        await Eventually.Until(() => darkSeat.EndResponses.Count > 0 && lightSeat.EndResponses.Count > 0, TimeSpan.FromSeconds(30),
            "both ends of game answered", () => string.Join('\n', [.. darkSeat.Faults, .. lightSeat.Faults, .. dark.Plays.Values, .. server.ErrorLines]));

        // The same two computer players on one local board: what the server had to relay.
        var expected = new List<string>();
        var moves = 0;
        // This replay depends on AI.Think giving the same move for the same board and level. Place
        // and Pass return the next board, so the result has to be assigned back or the loop would
        // not advance.
        for (var board = new Board(); !board.IsEnd();)
        {
            if (board.CanMove())
            {
                var move = AI.Think(board, board.turn == Player.Dark ? darkLevel : lightLevel);
                expected.Add($"move {move.x},{move.z} by {(int)board.turn}");
                board = board.Place(move.x, move.z);
                moves++;
            }
            else
            {
                expected.Add($"pass by {(int)board.turn}");
                board = board.Pass();
            }
        }

        // Guards the choice of levels: if a change to the AI gave a game without a pass by Dark,
        // the test would no longer cover a relayed pass, and other levels would have to be found.
        Assert.Contains("pass by 0", expected);
        var (darkBoard, lightBoard) = (darkSeat.Board, lightSeat.Board);
        Assert.Empty(darkSeat.Faults);
        Assert.Empty(lightSeat.Faults);
        Assert.True(darkBoard.IsEnd());
        Assert.Equal(darkBoard.ToString(), lightBoard.ToString());
        Assert.Equal(
            (darkBoard.Count(Player.Dark), darkBoard.Count(Player.Light)),
            (lightBoard.Count(Player.Dark), lightBoard.Count(Player.Light)));
        // Four disks stand at the start and each move adds one, while turning disks over and
        // passing add none. After 58 moves, for example, 62 disks are down and CountEmpty gives 2.
        Assert.Equal(4 + moves, darkBoard.Count(Player.Dark) + darkBoard.Count(Player.Light));
        Assert.Equal(64, darkBoard.Count(Player.Dark) + darkBoard.Count(Player.Light) + darkBoard.CountEmpty());
        Assert.Equal(expected, dark.Plays.Values);
        Assert.Equal(expected, light.Plays.Values);
        // Exactly one answer for each seat, with the value 0; a second end of game would lengthen
        // the record.
        Assert.Equal([0], darkSeat.EndResponses.Values);
        Assert.Equal([0], lightSeat.EndResponses.Values);
        Assert.DoesNotContain(server.ErrorLines, l => l.Contains("dropped", StringComparison.Ordinal));
        Assert.Empty(dark.Main.Escaped);
        Assert.Empty(light.Main.Escaped);
    }

    [Fact]
    public async Task When_the_opponent_leaves_the_other_player_hears_of_it_and_can_play_again()
    {
        using var server = await MatchServerProcess.StartAsync();
        var (dark, light) = await StartRandomGameAsync(server);
        using var stayer = dark;
        using var leaver = light;
        // Read before the disconnect, so that the comparison below does not depend on what
        // PlayerId holds once the connection is gone.
        var leaverId = leaver.PlayerId;

        leaver.Do(p => p.Reversi.Disconnect());
        await leaver.Disconnects.WaitFor(1, Bound, "own disconnect published");
        await stayer.Removed.WaitFor(1, Bound, "opponent removed");

        Assert.Equal(leaverId, stayer.Removed.Values[0].disconnect_player_id);
        Assert.Contains("ShowErrorDialog", stayer.Logs.MessagesOf("MofuruReversiClient"));
        // Losing the opponent is not losing the connection: the stayer hears of it through
        // Removed, and its own Disconnects stays empty.
        Assert.True(stayer.IsConnected);
        Assert.Equal(0, stayer.Disconnects.Count);

        // The stayer's room is gone: a new random match pairs it with someone else.
        using var newcomer = new OnlinePlayer(server.Port);
        await newcomer.RegisterAsync();
        stayer.Do(p => p.TestClient.RequestRandomMatching());
        newcomer.Do(p => p.TestClient.RequestRandomMatching());
        // The stayer's first pairing is still in its record, so the new one is the second. The
        // leaver's count staying at 1 shows that it was not the one paired again.
        await stayer.ReadyRandom.WaitFor(2, Bound, "paired again");
        await newcomer.ReadyRandom.WaitFor(1, Bound, "newcomer paired");
        Assert.Equal(1, leaver.ReadyRandom.Count);
    }

    [Fact]
    public async Task A_maintenance_notice_reaches_every_connected_player()
    {
        // A new token for each run, 16 random bytes written as 32 hex digits; the server and the
        // request below must be given the same one.
        var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        // Port 0 lets the system pick a free port, so the address is not known here and has to be
        // read from the server's log.
        using var server = await MatchServerProcess.StartAsync(logLevel: "info", environment: new Dictionary<string, string>
        {
            ["ADMIN_TOKEN"] = token,
            ["ADMIN_PORT"] = "0",
        });
        using var a = new OnlinePlayer(server.Port);
        using var b = new OnlinePlayer(server.Port);
        // Neither player registers: being connected is enough to get the notice.
        await a.ConnectedAsync();
        await b.ConnectedAsync();
        static bool IsAdminLine(string line) => line.Contains("admin endpoint on ", StringComparison.Ordinal);
        await Eventually.Until(() => server.ErrorLines.Any(IsAdminLine), Bound, "admin endpoint announced");
        var adminLine = server.ErrorLines.First(IsAdminLine);
        var adminUrl = adminLine[adminLine.IndexOf("http://", StringComparison.Ordinal)..];

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, adminUrl + "/maintenance")
        {
            Content = new StringContent("{\"maintenance_switch\":true,\"begin_maintenance_date\":\"2030-01-01 03:00\"}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        await a.Maintenance.WaitFor(1, Bound, "A's notice");
        await b.Maintenance.WaitFor(1, Bound, "B's notice");

        // The date has to arrive as the same text that was posted, not parsed or reformatted on
        // the way.
        Assert.Equal(new TestClient.MaintenanceData(true, "2030-01-01 03:00"), a.Maintenance.Values[0]);
        Assert.Equal(a.Maintenance.Values, b.Maintenance.Values);
        Assert.Contains("ShowMaintenanceDialog", a.Logs.MessagesOf("MofuruReversiClient"));
        Assert.Contains("NotifyMaintenance", a.Logs.MessagesOf("TestClient"));
    }

    [Fact]
    public async Task After_the_server_is_killed_and_restarted_the_player_is_back_under_a_new_sid()
    {
        // Not a using declaration, because the variable is later given the restarted server; the
        // finally block disposes whichever one it holds then.
        var server = await MatchServerProcess.StartAsync();
        try
        {
            using var player = new OnlinePlayer(server.Port);
            await player.RegisterAsync();
            var firstId = player.PlayerId;

            await server.KillAsync();
            // The player must have noticed the loss before a new server takes the port; the check
            // that it is offline would otherwise race with the reconnection.
            await player.Disconnects.WaitFor(1, Bound, "loss published");
            Assert.False(player.IsConnected);
            var port = server.Port;
            server.Dispose();
            // The same port again, since the player keeps trying the address it was created with.
            // If this start fails, server still holds the old process and finally disposes it a
            // second time.
            server = await MatchServerProcess.StartAsync(port);

            // Naming the old sid keeps the wait from being satisfied by the session that was lost.
            await player.ConnectedAsync(notSid: firstId);
            Assert.NotEqual(firstId, player.PlayerId);
            await player.RegisterAsync();
            Assert.Equal([0], player.Disconnects.Values);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task Every_session_after_a_reconnection_is_registered_again_once_without_a_word_to_the_dialog()
    {
        var server = await MatchServerProcess.StartAsync();
        try
        {
            using var player = new OnlinePlayer(server.Port);
            await player.RegisterAsync();
            var sid = player.PlayerId;
            for (int restart = 1; restart <= 2; restart++)
            {
                // The loop counter doubles as the number of losses so far, because the player's
                // Disconnects record keeps the earlier ones.
                server = await KillAndRestartAsync(server, player, restart);
                await player.ConnectedAsync(notSid: sid);
                // Moved on each round, so that the second restart is checked against the second
                // session and not the first.
                sid = player.PlayerId;
                // The server answers an unregistered session nothing but registration.
                await player.SyncAsync();
            }

            // Only the registration the test asked for is in the record. The two made by the
            // client itself show up in its log and nowhere a dialog would see them.
            Assert.Equal([0], player.Registrations.Values);
            var log = player.Logs.MessagesOf(nameof(ReversiClient));
            Assert.Equal(2, log.Count(m => m.StartsWith("registering again on the new session", StringComparison.Ordinal)));
            Assert.Equal(2, log.Count(m => m == "registered again"));
            Assert.Equal(0, player.Registrations.OffMainThread);
        }
        finally
        {
            server.Dispose();
        }
    }

    [Fact]
    public async Task A_registration_lost_with_its_session_is_answered_by_the_next_one()
    {
        var server = await MatchServerProcess.StartAsync();
        try
        {
            using var player = new OnlinePlayer(server.Port);
            await player.RegisterAsync();
            var sid = player.PlayerId;
            // Online pressed again while the server hangs: the request is sent and never answered there.
            server.Pause();
            // Unlike the renewals in the test above, this request has someone waiting for it, so
            // its answer must be published even though it comes from another session.
            player.Do(p => p.Facade.RequestAddNewPlayer());
            server = await KillAndRestartAsync(server, player, 1);
            await player.ConnectedAsync(notSid: sid);

            // The second entry can only come from the new server, since the old one was paused
            // before the request and then killed.
            await player.Registrations.WaitFor(2, Bound, "the waiting dialog answered");
            await player.SyncAsync();
            Assert.Equal([0, 0], player.Registrations.Values);
        }
        finally
        {
            server.Dispose();
        }
    }

    /// <summary>
    /// Kills the server, waits until <paramref name="player"/> has heard of its loss number
    /// <paramref name="losses"/>, and starts a new server on the same port.
    /// </summary>
    private static async Task<MatchServerProcess> KillAndRestartAsync(MatchServerProcess server, OnlinePlayer player, int losses)
    {
        await server.KillAsync();
        // losses is a running total over the player's life, not the number for this call: 1 at the
        // first restart, 2 at the second.
        await player.Disconnects.WaitFor(losses, Bound, "loss published");
        var port = server.Port;
        // The server passed in is finished after this. The caller must put the returned one in its
        // place, as its finally block disposes what the variable holds.
        server.Dispose();
        return await MatchServerProcess.StartAsync(port);
    }

    /// <summary>Two registered players paired at random, with the game started; Dark first.</summary>
    private static async Task<(OnlinePlayer Dark, OnlinePlayer Light)> StartRandomGameAsync(MatchServerProcess server)
    {
        // The players are not disposed here; they belong to the caller, who takes them over with
        // using.
        var a = new OnlinePlayer(server.Port);
        var b = new OnlinePlayer(server.Port);
        await a.RegisterAsync();
        await b.RegisterAsync();
        a.Do(p => p.TestClient.RequestRandomMatching());
        // With the sync done and still no pairing, A is known to be waiting alone; B's request is
        // then the one that completes the pair.
        await a.SyncAsync();
        Assert.Equal(0, a.ReadyRandom.Count);
        b.Do(p => p.TestClient.RequestRandomMatching());
        await a.ReadyRandom.WaitFor(1, Bound, "A paired");
        await b.ReadyRandom.WaitFor(1, Bound, "B paired");
        a.RequestGameStart();
        b.RequestGameStart();
        await a.GameStarts.WaitFor(1, Bound, "A's game start");
        await b.GameStarts.WaitFor(1, Bound, "B's game start");
        Assert.NotEqual(a.Side, b.Side);
        // Sides are known only once the game has started, so the order is settled last. Side 0 is
        // Dark: if B got 0, the result is (b, a).
        return a.Side == 0 ? (a, b) : (b, a);
    }
}
