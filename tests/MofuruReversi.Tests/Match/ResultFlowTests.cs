/*
 * Follows a finished game from its last frame to the title, using a rig that runs the match scene
 * with frames of chosen length. Tests load a finished or nearly finished board, tick so the
 * presenter classifies the ending and hands over to the result screen, then run past two seconds
 * until the window appears. From there they open the final board, return to the result by touch
 * and leave with OK. Sounds, pictures and states are compared along the way, to show that the
 * jingle plays once and the result survives the detour.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

public sealed class ResultFlowTests
{
    private const string Root = MatchScenePart.RootName;
    private const string Header = Root + "/MatchCanvas/Header";
    private const string Screen = Root + "/ResultCanvas/ResultScreen";
    private const string Window = Screen + "/ResultWindow";

    // Frames of a quarter second add up exactly, so "exactly 2.0 s on screen" is a real frame.
    private static readonly TimeSpan Quarter = TimeSpan.FromSeconds(0.25);

    /// <summary>
    /// The number is Dark's count out of 64, so what it means depends on who plays Dark: 33 is a
    /// win for the person playing Black but the computer's win when the person plays White. Between
    /// two people either colour's victory gets the winning jingle, since nobody there lost to the
    /// machine.
    /// </summary>
    public static TheoryData<QuickMatchKind, int, GameResult, string, string> Endings => new()
    {
        { QuickMatchKind.PlayBlack, 33, GameResult.YouWin, SpriteNames.ResultYouWinJp, SoundConstants.SE_Win },
        { QuickMatchKind.PlayBlack, 31, GameResult.CPUWin, SpriteNames.ResultCpuWinJp, SoundConstants.SE_Lose },
        { QuickMatchKind.PlayBlack, 32, GameResult.Tie, SpriteNames.ResultDrawJp, SoundConstants.SE_Draw },
        { QuickMatchKind.PlayWhite, 33, GameResult.CPUWin, SpriteNames.ResultCpuWinJp, SoundConstants.SE_Lose },
        { QuickMatchKind.PlayWhite, 24, GameResult.YouWin, SpriteNames.ResultYouWinJp, SoundConstants.SE_Win },
        { QuickMatchKind.PlayWhite, 32, GameResult.Tie, SpriteNames.ResultDrawJp, SoundConstants.SE_Draw },
        { QuickMatchKind.TwoPlayers, 40, GameResult.BlackWin, SpriteNames.ResultBlackWinJp, SoundConstants.SE_Win },
        { QuickMatchKind.TwoPlayers, 31, GameResult.WhiteWin, SpriteNames.ResultWhiteWinJp, SoundConstants.SE_Win },
        { QuickMatchKind.TwoPlayers, 32, GameResult.Tie, SpriteNames.ResultDrawJp, SoundConstants.SE_Draw },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_finished_game_is_classified_and_revealed_only_after_more_than_two_seconds(
        QuickMatchKind kind, int dark, GameResult expected, string picture, string jingle)
    {
        using var rig = MatchRig.Start(kind);
        rig.Load(Fixtures.Full(dark));
        rig.Tick(Quarter); // the presenter sees the end and hands over to the result screen
        Assert.Equal(expected, rig.Component<ReversiPresenter>().Result);
        Assert.Equal(ReversiPresenter.ReversiState.Result, rig.Component<ReversiPresenter>().ReversiStateProperty);
        // The header must show both counts of the final board, for example 33 and 31.
        Assert.Equal((dark.ToString(), (64 - dark).ToString()), (rig.TextAt(Header + "/BlackCount"), rig.TextAt(Header + "/WhiteCount")));
        Assert.True(rig.IsShown(Screen + "/TouchGuard"));
        Assert.False(rig.IsShown(Window));
        Assert.False(rig.IsShown(Header + "/PassButton"));
        Assert.False(rig.IsShown(Header + "/MenuButton"));
        Assert.False(rig.IsShown(Header + "/TurnBadge"));
        // Counted after the frame that ended the game, so that anything added later belongs to the
        // reveal.
        var soundsBefore = rig.Sounds.Count;

        // Eight frames of 0.25 s make exactly 2.0 s, which must not be enough: the wait has to be
        // exceeded, not just reached.
        rig.Run(8 * Quarter, Quarter); // exactly 2.0 s on screen
        Assert.False(rig.IsShown(Window));
        Assert.Equal(soundsBefore, rig.Sounds.Count);

        // The ninth frame brings the time to 2.25 s, and the window, its picture and one single
        // jingle must all arrive in it.
        rig.Tick(Quarter);
        Assert.True(rig.IsShown(Window));
        Assert.Equal(picture, rig.Find(Window + "/ResultImage").GetRequiredComponent<Image>().Sprite);
        Assert.Equal(jingle, rig.Sounds[^1]);
        Assert.Equal(soundsBefore + 1, rig.Sounds.Count);
        using (rig.Host.Enter()) Assert.Equal(0, MofuruReversi.Framework.Save.SaveDataManager.Require(rig.Host).LoadOnlineBattleNum()); // offline: nothing recorded
    }

    [Fact]
    public void The_last_move_ends_the_game_on_the_next_frame_and_the_bubble_keeps_its_line()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack);
        rig.Load(Fixtures.LastMove(finalDark: 40));
        rig.Tick();
        var talk = rig.Component<TalkUI>();
        var line = rig.Find(Root + "/MatchCanvas/Mascot/Bubble/MessageText").GetRequiredComponent<Text>().Value;
        // The line and the draw count are taken before the last move, so any new line drawn
        // because of that move or the ending would show up as a difference.
        int draws = talk.DrawCount;

        // The prepared board lacks only this move, which ends the game with 40 dark discs. The tap
        // runs the frames it needs, so the result state is checked without another tick.
        rig.TapSquare(0, 7);
        Assert.True(rig.Board.IsEnd());
        Assert.Equal(ResultPresenter.ResultState.State_ResultStart, rig.Component<ResultPresenter>().State);
        Assert.Equal(GameResult.YouWin, rig.Component<ReversiPresenter>().Result);
        rig.Run(TimeSpan.FromSeconds(2.1));
        Assert.True(rig.IsShown(Window));
        Assert.Equal(draws, talk.DrawCount);
        Assert.Equal(line, rig.Find(Root + "/MatchCanvas/Mascot/Bubble/MessageText").GetRequiredComponent<Text>().Value);
    }

    [Fact]
    public void A_game_that_ends_with_empty_squares_is_detected_too()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        rig.Load(Fixtures.OnlyDarkLeft);
        rig.Tick();
        // Light has no discs left, so the game is over although the board is not full; waiting for
        // 64 discs would miss this ending.
        Assert.Equal(GameResult.BlackWin, rig.Component<ReversiPresenter>().Result);
    }

    [Fact]
    public void Board_button_shows_the_final_board_a_touch_brings_the_result_back_and_ok_goes_to_the_title()
    {
        // No interstitial is ready, so OK goes straight to the title (the way through an ad has tests of its own).
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack,
            appServices: s => s.AddSingleton(new MofuruReversi.Framework.Ads.TestAdSettings { FailInterstitialLoads = true }));
        rig.Load(Fixtures.Full(40));
        rig.Run(TimeSpan.FromSeconds(2.2));
        Assert.True(rig.IsShown(Window));
        // Remembered so that the check after the return can show that the jingle is not played a
        // second time.
        int jingles = rig.Sounds.Count(s => s == SoundConstants.SE_Win);

        rig.TapObject(Window + "/BoardButton");
        Assert.False(rig.IsShown(Screen));
        Assert.True(rig.IsShown(Root + "/ResultCanvas/ResultBoard"));
        Assert.Equal(SoundConstants.SE_TapButton, rig.Sounds[^1]);
        // Time alone must not bring the result back, so a whole second passes without a touch.
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.False(rig.IsShown(Screen));

        rig.Tap(rig.SquarePoint(5, 5)); // a touch anywhere, on the board too
        Assert.True(rig.IsShown(Window));
        Assert.Equal(SpriteNames.ResultYouWinJp, rig.Find(Window + "/ResultImage").GetRequiredComponent<Image>().Sprite);
        Assert.Equal(jingles, rig.Sounds.Count(s => s == SoundConstants.SE_Win));
        Assert.Equal(ResultPresenter.ResultState.State_ResultDialog, rig.Component<ResultPresenter>().State);

        // Both values are taken before OK, because the reload replaces the rig's scene and raises
        // the load count.
        var oldScene = rig.Scene;
        int loads = rig.Host.SceneManager.LoadCount;
        rig.TapObject(Window + "/OkButton");
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        Assert.NotSame(oldScene, rig.Scene); // reloaded at the end of that frame
        Assert.Equal(loads + 1, rig.Host.SceneManager.LoadCount);
        // The new scene needs a frame of its own before its objects are checked.
        rig.Tick();
        Assert.False(rig.Find(Root).ActiveSelf); // the quick match was taken once: the title's turn now
        using (rig.Host.Enter()) Assert.Null(ReversiGameManager.instance);
    }

    [Fact]
    public void A_held_pointer_on_the_final_board_brings_the_result_back_on_the_press()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        rig.Load(Fixtures.Full(20));
        rig.Run(TimeSpan.FromSeconds(2.2));
        rig.TapObject(Window + "/BoardButton");
        var p = new System.Numerics.Vector2(540, 900);
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Move, p));
        // No release is queued after the press, so the window can only have come back on the press
        // itself. The move before it puts the pointer in place first.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Down, p));
        rig.Tick();
        Assert.True(rig.IsShown(Window));
        // 20 dark discs leave 44 light ones, so the returning window must still carry White's
        // picture.
        Assert.Equal(SpriteNames.ResultWhiteWinJp, rig.Find(Window + "/ResultImage").GetRequiredComponent<Image>().Sprite);
    }
}
