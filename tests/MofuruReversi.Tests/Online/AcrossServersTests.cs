/*
 * Plays two full games between players connected to different servers, first paired at random and
 * then through a room made on one server and entered from the other. PlayWholeGameAsync runs each
 * game: both players ask for the start, a ComputerSeat plays each side, and the final boards and
 * relayed plays are compared. The same two players and their records serve both games, so the
 * counts waited for are cumulative.
 */
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online;

/// <summary>The game's online clients on two match server processes that share one Redis.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class AcrossServersTests
{
    private static readonly TimeSpan Bound = OnlinePlayer.Bound;

    [Fact]
    public async Task Players_on_different_servers_meet_by_random_matching_and_by_room_and_play_whole_games()
    {
        using var redis = await RedisProcess.StartAsync();
        // Both processes get the same Redis address; it is what links the two servers.
        var shared = new Dictionary<string, string> { ["REDIS_URL"] = redis.Url };
        using var east = await MatchServerProcess.StartAsync(logLevel: "warn", environment: shared);
        using var west = await MatchServerProcess.StartAsync(logLevel: "warn", environment: shared);
        using var a = new OnlinePlayer(east.Port);
        using var b = new OnlinePlayer(west.Port);
        await a.RegisterAsync();
        await b.RegisterAsync();

        a.Do(p => p.TestClient.RequestRandomMatching());
        await a.SyncAsync();
        b.Do(p => p.TestClient.RequestRandomMatching());
        await a.ReadyRandom.WaitFor(1, Bound, "A paired across");
        await b.ReadyRandom.WaitFor(1, Bound, "B paired across");
        await PlayWholeGameAsync(a, b, expectedStarts: 1, [east, west]);

        // Both leave; then B makes a room on its server and A enters it from the other.
        a.Do(p => p.TestClient.RequestLeaveMatchingRoom());
        // B must have heard of the leave before it makes its room, so that the second pairing
        // begins after the first is over.
        await b.Removed.WaitFor(1, Bound, "B hears A leave");
        b.Do(p => p.TestClient.RequestCreateMatchingRoom());
        await b.CreatedRooms.WaitFor(1, Bound, "room created on the west server");
        var roomId = b.CreatedRooms.Values[0].password;
        a.Do(p => p.TestClient.RequestEnterMatchingRoom(roomId));
        await a.ReadyPassword.WaitFor(1, Bound, "A entered across");
        await b.ReadyPassword.WaitFor(1, Bound, "B told across");
        await PlayWholeGameAsync(a, b, expectedStarts: 2, [east, west]);

        // The id B was told when A left is still A's own after the second game: leaving a room
        // does not change it.
        Assert.Equal(a.PlayerId, b.Removed.Values[0].disconnect_player_id);
    }

    private static async Task PlayWholeGameAsync(OnlinePlayer a, OnlinePlayer b, int expectedStarts, MatchServerProcess[] servers)
    {
        a.RequestGameStart();
        b.RequestGameStart();
        await a.GameStarts.WaitFor(expectedStarts, Bound, "A's game start");
        await b.GameStarts.WaitFor(expectedStarts, Bound, "B's game start");
        Assert.NotEqual(a.Side, b.Side);
        Assert.Equal(a.GameStarts.Values[^1].seed, b.GameStarts.Values[^1].seed);
        var (dark, light) = a.Side == 0 ? (a, b) : (b, a);
        // On the second call the records still hold the first game's plays; these counts let the
        // comparison below skip them.
        var (darkBefore, lightBefore) = (dark.Plays.Count, light.Plays.Count);
        var darkSeat = new ComputerSeat(dark, 3);
        var lightSeat = new ComputerSeat(light, 2);
        // The limit covers a whole game, not one answer. Faults and server error lines go into the
        // failure message.
        await Eventually.Until(() => darkSeat.EndResponses.Count > 0 && lightSeat.EndResponses.Count > 0, TimeSpan.FromSeconds(60),
            "both ends of game answered", () => string.Join('\n', [.. darkSeat.Faults, .. lightSeat.Faults, .. servers.SelectMany(s => s.ErrorLines)]));

        Assert.Empty(darkSeat.Faults);
        Assert.Empty(lightSeat.Faults);
        Assert.True(darkSeat.Board.IsEnd());
        Assert.Equal(darkSeat.Board.ToString(), lightSeat.Board.ToString());
        var plays = dark.Plays.Values.Skip(darkBefore).ToList();
        Assert.Equal(plays, light.Plays.Values.Skip(lightBefore));
        // Two equal but nearly empty records would pass the comparison above; the floor of 20
        // rules that out.
        Assert.True(plays.Count >= 20, $"a whole game, not {plays.Count} plays");
        Assert.DoesNotContain(servers.SelectMany(s => s.ErrorLines), l => l.Contains("dropped", StringComparison.Ordinal));
    }
}
