using MofuruReversi.Engine;
using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Online.Support;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Dialogs.OnlineGame;
using static MofuruReversi.Tests.Dialogs.OnlineScreens;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>Whole games, two side by side in this process, through the online dialogs against the real match server.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class OnlineFlowTests
{
    private const string NotExists = "ルームID abc のルームは存在しません";

    /// <summary>Both boards end equal, and each side records one result against the other's rating.</summary>
    private static void AssertPlayedAndRecorded(OnlineGame a, OnlineGame b, float ratingA, float ratingB)
    {
        PlayToResult(a, b);
        Assert.Equal(a.Rig.Board.DiskPositions(Player.Dark), b.Rig.Board.DiskPositions(Player.Dark));
        Assert.Equal(a.Rig.Board.DiskPositions(Player.Light), b.Rig.Board.DiskPositions(Player.Light));
        PumpFor(TimeSpan.FromMilliseconds(300), a, b);
        var elo = new EloRating();
        foreach (var (game, own, other) in new[] { (a, ratingA, ratingB), (b, ratingB, ratingA) })
        {
            Assert.Equal(1, game.Battles);
            var side = (Player)(int)game.Rig.Settings().GameMod;
            int mine = game.Rig.Board.Count(side), theirs = game.Rig.Board.Count(side == Player.Dark ? Player.Light : Player.Dark);
            var result = mine > theirs ? EloRating.EloResult.Win : mine < theirs ? EloRating.EloResult.Lose : EloRating.EloResult.Draw;
            Assert.Equal(elo.CalcEloRating(own, other, result), game.Rating);
        }
    }

    [Fact]
    public async Task Two_players_meet_by_random_matching_and_play_a_whole_game()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var a = OnlineGame.Start(server.Port, rating: 1620).ToMatching();
        using var b = OnlineGame.Start(server.Port, rating: 1380).ToMatching();

        a.Click(RandomMatchingButton);
        Assert.True(a.IsShown(WaitRandom));
        Assert.Equal(MofuruReversi.Dialogs.MatchingDialogPresenter.SearchingText, a.TextAt(WaitRandomText));
        Assert.StartsWith("通信中... 0秒経過", a.TextAt(IndicatorText));
        b.Click(RandomMatchingButton);
        Pump(() => a.MatchRunning && b.MatchRunning, "both matches running", a, b);
        Assert.False(a.IsShown(WaitRandom));
        Assert.False(a.IsShown(Indicator));
        Assert.NotEqual(a.Rig.Settings().GameMod, b.Rig.Settings().GameMod);

        AssertPlayedAndRecorded(a, b, 1620, 1380);
        Assert.False(a.IsShown(Error));
        Assert.False(b.IsShown(Error));
    }

    [Fact]
    public async Task A_room_created_by_one_player_is_entered_by_the_other_with_the_identifier_read_off_the_screen()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var creator = OnlineGame.Start(server.Port, rating: 1500).ToMatching();
        using var joiner = OnlineGame.Start(server.Port, rating: 1700).ToMatching();

        creator.Click(CreateRoomButton);
        Pump(() => creator.TextAt(RoomIdText) != "", "the room identifier", creator);
        var roomId = creator.TextAt(RoomIdText);
        creator.Click(CopyRoomId);
        Assert.Equal(roomId, creator.Service<IClipboard>().GetText());
        Assert.Equal("ルームIDをコピーしました", creator.TextAt(NoticeText));
        creator.Click(NoticeOk);
        Assert.False(creator.IsShown(Notice));

        joiner.Click(EnterRoomButton);
        joiner.Focus(RoomIdInput);
        joiner.Type(roomId);
        joiner.Click(EnterRoomOk);
        Assert.False(joiner.Rig.ButtonAt(EnterRoomBack).Interactable);
        Pump(() => creator.MatchRunning && joiner.MatchRunning, "both matches running", creator, joiner);
        Assert.False(creator.IsShown(CreateRoom));
        Assert.False(joiner.IsShown(EnterRoom));
        Assert.Equal(1, creator.Rig.Logs.Count("GameStart"));

        AssertPlayedAndRecorded(creator, joiner, 1500, 1700);
    }

    [Fact]
    public async Task An_unknown_room_shows_the_typed_identifier_and_lets_the_player_retry_or_go_back()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var game = OnlineGame.Start(server.Port, language: "en").ToMatching();
        game.Click(EnterRoomButton);
        game.Focus(RoomIdInput);
        game.Type("abc");
        game.Click(EnterRoomOk);
        Assert.False(game.Rig.ButtonAt(EnterRoomBack).Interactable);
        Pump(() => game.IsShown(Error), "the not-exists error", game);
        // Shown as it is in Japanese, with an English line for this English reader.
        Assert.Equal(NotExists, game.TextAt(ErrorText));
        Assert.Equal("There is no room with the ID abc.", game.TextAt(ErrorEnglish));
        Assert.True(game.Rig.ButtonAt(EnterRoomBack).Interactable);
        game.Click(ErrorOk);
        Assert.True(game.IsShown(EnterRoom));

        // Again, by the Enter key this time: another request, and its answer shows the error again.
        game.Rig.Key(GameKey.Enter);
        Pump(() => game.IsShown(Error), "the error again", game);
        Assert.Equal(NotExists, game.TextAt(ErrorText));
        game.Click(ErrorOk);
        Assert.True(game.IsShown(EnterRoom));

        game.Click(EnterRoomBack);
        Assert.True(game.IsShown(MatchingDialog));
        Assert.False(game.IsShown(EnterRoom));
    }
}
