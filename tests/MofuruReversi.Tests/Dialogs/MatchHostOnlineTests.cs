/*
 * Runs the match host as an online game with no real server behind it. Start builds a rig around a
 * FakeOnline, after which a test pushes server events in through Server and reads the outcome from
 * the board, the settings and the fake socket's record of what was emitted. The start answer has
 * to come before any relayed move, because its turn number decides which side this player has. The
 * last test runs an offline match with the same kind of fake connected, to show that leaving
 * touches the connection only in online play.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Match.OnlineMatch;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>The match host against online clients on a fake connection: game start, relayed moves and passes, leaving.</summary>
public sealed class MatchHostOnlineTests
{
    /// <summary>
    /// Hands back the fake next to the rig, since tests both feed events through it and inspect its
    /// socket. The caller has to dispose the rig.
    /// </summary>
    private static (MatchRig Rig, FakeOnline Online) Start()
    {
        var online = new FakeOnline();
        return (OnlineMatch.Start(online), online);
    }

    [Fact]
    public void Online_the_match_starts_when_the_server_answers_with_this_players_side()
    {
        var (rig, online) = Start();
        using var _ = rig;
        // The request has gone out and the match is on screen before any answer arrives; seed and
        // side are still to come.
        Assert.Contains(online.Socket.Emitted, e => e.Event == MemoryClient.ProtocolName_RequestMemoryGameStart);
        Assert.True(rig.IsShown(MatchRoot));
        Assert.False(rig.Find(MenuScenePart.TitleSceneName + "/Background").ActiveSelf);

        Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":42,\"turn\":1}"));

        Assert.Contains(rig.Logs.Entries, e => e.Message == "ResponseMemoryGameStart, seed=42, turn=1");
        var network = rig.Host.AppServices.GetRequiredService<MemoryNetworkSettings>();
        Assert.Equal((42, 1), (network.RandomSeed, network.Turn));
        // Turn 1 in the answer selects GameMod.Double; the next test sends turn 0 and gets
        // GameMod.Single.
        Assert.Equal(GameMod.Double, rig.Settings().GameMod);
        // No side is computed locally, so both AI flags stay off.
        Assert.Equal((false, false), (rig.Manager.useAIDark, rig.Manager.useAILight));
    }

    [Fact]
    public void Relayed_moves_are_placed_and_only_the_opponents_carry_the_rating_kept_for_the_result()
    {
        var (rig, online) = Start();
        using var _ = rig;
        var memory = rig.Host.AppServices.GetRequiredService<MemoryGameSettings>();
        // A known starting value that differs from both ratings sent below, so an unwanted
        // overwrite shows up.
        memory.OtherRating = 1000;
        Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":7,\"turn\":0}"));
        Assert.Equal(GameMod.Single, rig.Settings().GameMod);

        // The player's own move comes back with the player's own rating: not the opponent's.
        Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":4,\"rating\":1500,\"turn\":0}"));
        // The message's turn 0 equals this player's own turn, so its 1500 is ignored and 1000
        // stays, yet the disk is still placed.
        Assert.Equal(1000f, memory.OtherRating);
        Assert.Equal(Player.Dark, rig.Board.GetDisk(2, 4));
        Assert.Equal(Player.Light, rig.Board.turn);
        // Turn 1 is the other side: the disk is placed as Light and 1234.5 replaces the 1000.
        Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":5,\"rating\":1234.5,\"turn\":1}"));
        Assert.Equal(1234.5f, memory.OtherRating);
        Assert.Equal(Player.Light, rig.Board.GetDisk(2, 5));

        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Server(rig, online, ReversiClient.ProtocolName_NotifyReversiPassCommand, "1");
        Assert.Equal(Player.Light, rig.Board.turn);
    }

    [Fact]
    public void Leaving_an_online_match_closes_the_connection_and_returns_to_the_title()
    {
        var (rig, online) = Start();
        using var _ = rig;
        Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":7,\"turn\":0}"));
        rig.Click(HeaderMenuButton);
        rig.Click(MenuTitleBack);
        // Taken before Yes, because confirming swaps the scene and the old one is needed for the
        // comparison.
        var scene = rig.Scene;
        rig.Click(Yes);
        Assert.True(online.Socket.Left);
        Assert.NotSame(scene, rig.Scene);
        rig.Tick();
        Assert.True(rig.IsShown(Title));
    }

    [Fact]
    public void Leaving_an_offline_match_sends_nothing()
    {
        var online = new FakeOnline();
        // The client is registered although the match is local, so the leaving code could reach it
        // if it tried.
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, appServices: s => s.AddSingleton(online.Reversi));
        online.Up();
        // Counted after the connection is up, so anything emitted while connecting is not blamed
        // on leaving.
        int sent = online.Socket.Emitted.Count;
        rig.Click(HeaderMenuButton);
        rig.Click(MenuTitleBack);
        rig.Click(Yes);
        rig.Tick();
        Assert.False(online.Socket.Left);
        Assert.Equal(sent, online.Socket.Emitted.Count);
        Assert.True(rig.IsShown(Title));
    }
}
