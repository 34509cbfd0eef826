using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Online.Fakes;

namespace MofuruReversi.Tests.Match;

/// <summary>The match's side of an online game, over a fake connection that records what is sent.</summary>
public sealed class OnlineMatchTests
{
    private const string PassButton = MatchScenePart.RootName + "/MatchCanvas/Header/PassButton";

    /// <summary>Starts the match as the online game start does: two people, the server's side, online.</summary>
    private static MatchRig StartOnline(FakeOnline online, GameMod side)
    {
        var rig = MatchRig.Start(QuickMatchKind.None, appServices: s => s.AddSingleton(online.Reversi));
        using (rig.Host.Enter())
        {
            var settings = ReversiGameSettings.Instance!;
            settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
            settings.GameMod = side;
            settings.IsOnline = true;
            rig.Find(MatchScenePart.RootName).SetActive(true);
            ReversiGameManager.instance!.Initialize();
        }
        rig.Tick();
        return rig;
    }

    private static IEnumerable<string> Sent(FakeOnline online) => online.Socket.Emitted.Select(e => e.Event);

    [Fact]
    public void A_tap_on_the_opponents_turn_does_nothing_and_the_marker_shows_the_own_colour()
    {
        var online = new FakeOnline().Up();
        using var rig = StartOnline(online, GameMod.Double);
        Assert.True(rig.IsShown(MatchScenePart.RootName + "/MatchCanvas/Header/WhiteYou"));
        Assert.False(rig.IsShown(MatchScenePart.RootName + "/MatchCanvas/Header/BlackYou"));
        rig.TapSquare(2, 4);
        Assert.Equal(Player.Dark, rig.Board.turn);
        Assert.Equal(4, rig.Manager.disks.Count);
        Assert.DoesNotContain("RequestReversiCommand", Sent(online));
    }

    [Fact]
    public void The_pass_is_sent_and_applied_when_its_notification_comes_back()
    {
        var online = new FakeOnline().Up();
        using var rig = StartOnline(online, GameMod.Single);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Assert.True(rig.ButtonAt(PassButton).Interactable);
        rig.TapObject(PassButton);
        Assert.Single(Sent(online), "RequestReversiPassCommand");
        Assert.Equal(Player.Dark, rig.Board.turn); // nothing changes until the server relays it

        using (rig.Host.Enter()) rig.Manager.PlayerPass(); // the relayed pass, as the match host applies it
        Assert.Equal(Player.Light, rig.Board.turn);
        rig.Run(TimeSpan.FromSeconds(2)); // nobody plays for the remote side
        Assert.Equal(Player.Light, rig.Board.turn);
    }

    [Fact]
    public void The_pass_button_stays_off_while_the_opponent_is_the_one_without_a_move()
    {
        var online = new FakeOnline().Up();
        using var rig = StartOnline(online, GameMod.Double);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Assert.False(rig.ButtonAt(PassButton).Interactable);
    }

    [Theory]
    [InlineData(40, GameResult.BlackWin)]
    [InlineData(20, GameResult.WhiteWin)]
    [InlineData(32, GameResult.Tie)]
    public void An_online_end_is_told_to_the_server_once_and_shown_by_colour(int dark, GameResult expected)
    {
        var online = new FakeOnline().Up();
        using var rig = StartOnline(online, GameMod.Double);
        rig.Load(Fixtures.Full(dark));
        rig.Run(TimeSpan.FromSeconds(3));
        Assert.Equal(expected, rig.Component<ReversiPresenter>().Result);
        Assert.Single(Sent(online), "RequestReversiEndGame");
    }
}
