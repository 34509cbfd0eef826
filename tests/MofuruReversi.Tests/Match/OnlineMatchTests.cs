/*
 * Plays online matches over a fake connection and checks both what the client sends and what it
 * does when the server answers. Each online test starts the match, raises the server's game-start
 * event to fix the local colour, then taps or loads a prepared board and runs frames. Moves and
 * passes are sent first and change the board only when their notification comes back. Endings are
 * checked for the saved record, the single end message to the server and the result by colour; the
 * last test compares the back-to-title question online and offline.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Match.OnlineMatch;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Match;

/// <summary>The match's side of an online game, over a fake connection that records what is sent.</summary>
public sealed class OnlineMatchTests
{
    private const string PassButton = MatchScenePart.RootName + "/MatchCanvas/Header/PassButton";

    /// <summary>An online match after the server's game start has given this player <paramref name="side"/>.</summary>
    private static MatchRig StartOnline(FakeOnline online, GameMod side)
    {
        // Named in full because the statically imported class has the Start method that only gets
        // as far as waiting for the server; the event raised next answers that request.
        var rig = OnlineMatch.Start(online);
        Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text($"{{\"seed\":1,\"turn\":{(int)side}}}"));
        return rig;
    }

    /// <summary>
    /// Event names in sending order, read from the fake's record each time the result is
    /// enumerated. The start request is in there too, so tests look for a particular name instead
    /// of an empty list.
    /// </summary>
    private static IEnumerable<string> Sent(FakeOnline online) => online.Socket.Emitted.Select(e => e.Event);

    private static SaveDataManager Save(MatchRig rig)
    {
        using (rig.Host.Enter()) return SaveDataManager.Require(rig.Host);
    }

    [Fact]
    public void A_tap_on_the_own_turn_sends_the_move_with_the_saved_rating_and_waits_for_the_relay()
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, GameMod.Single);
        // The rating is stored before the tap because the move command carries the saved value.
        // Save enters the host again inside this scope, so entering must nest. 1234.5 is exact in
        // a float, which lets the check below use plain equality.
        using (rig.Host.Enter()) Save(rig).SaveOnlineRating(1234.5f);
        rig.TapSquare(2, 4);
        var sent = Assert.Single(online.Socket.Emitted, e => e.Event == "RequestReversiCommand");
        // Records travel as the JSON text of the record.
        using (var json = JsonDocument.Parse(JsonSerializer.Deserialize<string>(sent.Json!)!))
        {
            var command = json.RootElement;
            // The values are x, z and turn, where 0 stands for Dark, the side that is moving.
            Assert.Equal((2, 4, 0), (command.GetProperty("x").GetInt32(), command.GetProperty("z").GetInt32(), command.GetProperty("turn").GetInt32()));
            Assert.Equal(1234.5f, command.GetProperty("rating").GetSingle());
        }
        // Sending alone must leave no trace: still Dark's turn, still the four opening discs and
        // no stone sound.
        Assert.Equal(Player.Dark, rig.Board.turn);
        Assert.Equal(4, rig.Manager.disks.Count);
        Assert.DoesNotContain(SoundConstants.SE_PutStone, rig.Sounds);

        Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":4,\"rating\":1234.5,\"turn\":0}"));
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.Equal(5, rig.Manager.disks.Count);
        rig.Run(TimeSpan.FromSeconds(2)); // the computer never plays online
        Assert.Equal(Player.Light, rig.Board.turn);
    }

    [Theory]
    [InlineData(GameMod.Double, 24, true, 1)]   // local Light with 40 against 24: a win
    [InlineData(GameMod.Single, 24, false, 1)]  // local Dark with 24 against 40: a loss
    [InlineData(GameMod.Single, 32, null, 0)]   // a draw records nothing
    public void An_online_result_is_recorded_once_at_the_end_before_it_is_shown(GameMod side, int dark, bool? won, int battles)
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, side);
        var save = Save(rig);
        // No move notification arrives in this test, so the opponent's rating is set by hand
        // before the game ends.
        using (rig.Host.Enter()) rig.Host.AppServices.GetRequiredService<MemoryGameSettings>().OtherRating = 1000;
        float before;
        using (rig.Host.Enter()) before = save.LoadOnlineRating();
        // The argument is Dark's count on a full board, so 24 leaves 40 for Light, and the same
        // board is a win or a loss depending on the local colour.
        rig.Load(Fixtures.Full(dark));
        rig.Tick();
        // One frame after the end the window is still hidden while the record below is already
        // written, so leaving before the reveal cannot lose the result.
        Assert.False(rig.IsShown(MatchScenePart.RootName + "/ResultCanvas/ResultScreen/ResultWindow"));
        using (rig.Host.Enter())
        {
            Assert.Equal(battles, save.LoadOnlineBattleNum());
            float after = save.LoadOnlineRating();
            // Only the direction of the rating change is checked, not its size; a draw must leave
            // it exactly as it was.
            if (won is null) Assert.Equal(before, after);
            else Assert.Equal(won.Value, after > before);
        }
        rig.Run(TimeSpan.FromSeconds(3));
        // By now the result has been on screen for many frames, and the battle count must not have
        // grown with them.
        using (rig.Host.Enter()) Assert.Equal(battles, save.LoadOnlineBattleNum());
    }

    [Fact]
    public void A_tap_on_the_opponents_turn_does_nothing_and_the_marker_shows_the_own_colour()
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, GameMod.Double);
        Assert.True(rig.IsShown(MatchScenePart.RootName + "/MatchCanvas/Header/WhiteYou"));
        Assert.False(rig.IsShown(MatchScenePart.RootName + "/MatchCanvas/Header/BlackYou"));
        rig.TapSquare(2, 4);
        Assert.Equal(Player.Dark, rig.Board.turn);
        Assert.Equal(4, rig.Manager.disks.Count);
        // The local player is Light while Dark is to move, so the tap must not even reach the
        // connection.
        Assert.DoesNotContain("RequestReversiCommand", Sent(online));
    }

    [Fact]
    public void The_pass_is_sent_and_applied_when_its_notification_comes_back()
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, GameMod.Single);
        rig.Load(Fixtures.DarkMustPass);
        // The button follows the board only when a frame runs, so the loaded board needs a tick
        // before it is read.
        rig.Tick();
        Assert.True(rig.ButtonAt(PassButton).Interactable);
        rig.TapObject(PassButton);
        Assert.Single(Sent(online), "RequestReversiPassCommand");
        Assert.Equal(Player.Dark, rig.Board.turn); // nothing changes until the server relays it

        // The pass notification has a bare number as its payload, unlike the move notification,
        // whose record goes through Text.
        Server(rig, online, ReversiClient.ProtocolName_NotifyReversiPassCommand, "0");
        Assert.Equal(Player.Light, rig.Board.turn);
        rig.Run(TimeSpan.FromSeconds(2)); // nobody plays for the remote side
        Assert.Equal(Player.Light, rig.Board.turn);
    }

    [Fact]
    public void The_pass_button_stays_off_while_the_opponent_is_the_one_without_a_move()
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, GameMod.Double);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        // Dark is the one without a move but the local player is Light, so the pass is not this
        // player's to make.
        Assert.False(rig.ButtonAt(PassButton).Interactable);
    }

    [Theory]
    [InlineData(40, GameResult.BlackWin)]
    [InlineData(20, GameResult.WhiteWin)]
    [InlineData(32, GameResult.Tie)]
    public void An_online_end_is_told_to_the_server_once_and_shown_by_colour(int dark, GameResult expected)
    {
        var online = new FakeOnline();
        using var rig = StartOnline(online, GameMod.Double);
        rig.Load(Fixtures.Full(dark));
        rig.Run(TimeSpan.FromSeconds(3));
        // The local player is Light throughout, yet 20 dark discs against 44 give WhiteWin, not
        // the YouWin of a match against the computer.
        Assert.Equal(expected, rig.Component<ReversiPresenter>().Result);
        Assert.Single(Sent(online), "RequestReversiEndGame");
    }

    [Theory]
    [InlineData(true, "オンラインたいせんはここで終わり、つづきはできません")]
    [InlineData(false, null)]
    public void The_title_back_question_says_an_online_match_is_lost_and_its_ring_starts_on_no(bool online, string? warning)
    {
        var fake = new FakeOnline();
        // The offline case starts an ordinary match against the computer and leaves the fake
        // connection out of it.
        using var rig = online ? StartOnline(fake, GameMod.Single) : MatchRig.Start(QuickMatchKind.PlayBlack);
        rig.Key(MofuruReversi.Platform.GameKey.Escape);
        Assert.Equal(rig.Find(Menus.MenuClose).Path, rig.Component<DialogKeyRouter>().Focused?.GameObject.Path);
        rig.Click(Menus.MenuTitleBack);
        Assert.True(rig.IsShown(Menus.TitleBack));
        Assert.Equal(warning is not null, rig.IsShown(Menus.TitleBack + "/Card/OnlineWarning"));
        if (warning is not null) Assert.Equal(warning, rig.TextAt(Menus.TitleBack + "/Card/OnlineWarning"));
        // With the ring on No, the Enter below closes only the question: the menu and the match
        // behind it stay, so a hasty key press cannot end the match.
        Assert.Equal(rig.Find(Menus.No).Path, rig.Component<DialogKeyRouter>().Focused?.GameObject.Path);
        rig.Key(MofuruReversi.Platform.GameKey.Enter);
        Assert.False(rig.IsShown(Menus.TitleBack));
        Assert.True(rig.IsShown(Menus.Menu));
        Assert.True(rig.IsShown(Menus.MatchRoot));
    }
}
