using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Engine;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Match;

/// <summary>The Master level through the real scene: its choice, its computer's moves, its bubble and its own statistics.</summary>
public sealed class MasterLevelTests
{
    public const string MasterButton = LevelWindow + "/Card/MasterButton";
    public const string Bubble = MatchRoot + "/MatchCanvas/Mascot/Bubble/MessageText";
    private const string Tag = MatchRoot + "/MatchCanvas/MasterTag";
    private const string HintsUsed = MatchRoot + "/ResultCanvas/ResultScreen/ResultWindow/HintsUsed/Pill/HintsUsedText";
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    private static SaveDataManager Save(MatchRig rig)
    {
        using (rig.Host.Enter()) return SaveDataManager.Require(rig.Host);
    }

    /// <summary>The final disk difference for the side to move of <paramref name="board"/> after <paramref name="move"/>, under perfect play.</summary>
    public static int ExactAfter(Board board, Position move)
    {
        var side = board.turn;
        var next = board.Place(move.x, move.z);
        if (next.IsEnd()) return next.Balance(side);
        if (!next.CanMove()) next = next.Pass();
        var answer = new MasterSearch().Think(next, TimeSpan.FromSeconds(10));
        Assert.True(answer.Exact);
        return next.turn == side ? answer.Score : -answer.Score;
    }

    /// <summary>The best final disk difference the side to move can reach.</summary>
    public static int Best(Board board) => board.GetMoves().Max(m => ExactAfter(board, m));

    [Fact]
    public void The_master_choice_starts_a_master_game_played_to_the_end_and_counted_apart()
    {
        // No interstitial is ready, so OK goes straight back to the title.
        using var rig = MatchRig.Start(QuickMatchKind.None,
            appServices: s => s.AddSingleton(new MofuruReversi.Framework.Ads.TestAdSettings { FailInterstitialLoads = true }));
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(FirstButton);
        Assert.Equal(10, rig.Find(LevelContent).Children.Count); // the ten levels stay as they are
        Assert.Equal("マスター", rig.TextAt(MasterButton + "/Label"));
        rig.Click(MasterButton);

        var settings = rig.Settings();
        Assert.Equal((ReversiGameSettings.MasterLevel, true), (settings.Level, settings.IsMaster));
        Assert.Equal(ReversiGameSettings.MasterLevel, rig.Host.AppServices.GetRequiredService<MemoryGameSettings>().StageLevel);
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        rig.Tick();
        Assert.True(rig.IsShown(Tag));
        using (rig.Host.Enter()) rig.Component<MasterPlayer>().Budget = TimeSpan.FromMilliseconds(20);

        // The person plays the first legal move (or passes); every computer move is applied by
        // Board.Place, which throws on an illegal one.
        int computerMoves = 0;
        for (int turns = 0; !rig.Board.IsEnd(); turns++)
        {
            Assert.True(turns < 200, "the game did not end");
            if (rig.Manager.isAITurn)
            {
                int disks = rig.Board.Count(Player.Dark) + rig.Board.Count(Player.Light);
                Assert.True(rig.RunUntil(() => !rig.Manager.isAITurn || rig.Board.IsEnd(), 30 * Second), $"the computer did not move on\n{rig.Board}");
                if (rig.Board.Count(Player.Dark) + rig.Board.Count(Player.Light) > disks) computerMoves++;
                continue;
            }
            var moves = rig.Board.GetMoves();
            if (moves.Count == 0)
            {
                using (rig.Host.Enter()) rig.Manager.PlayerPass();
                rig.Tick();
                continue;
            }
            rig.TapSquare(moves[0].x, moves[0].z);
        }
        Assert.True(computerMoves > 10);

        int balance = rig.Board.Balance(Player.Dark);
        rig.Tick();
        var save = Save(rig);
        Assert.Equal(1, save.LoadMasterBattleNum());
        Assert.Equal((balance > 0 ? 1 : 0, balance < 0 ? 1 : 0, balance == 0 ? 1 : 0),
            (save.LoadMasterWinCount(), save.LoadMasterLoseCount(), save.LoadMasterDrawCount()));
        // The levels' offline keys and the online statistics are untouched.
        Assert.Equal((0, 0, 0, 0), (save.LoadOfflineBattleNum(), save.LoadOfflineWinCount(), save.LoadOfflineLoseCount(), save.LoadOfflineDrawCount()));
        Assert.Equal(0, save.LoadOnlineBattleNum());

        rig.Run(3 * Second);
        Assert.Equal("ヒントをつかったかず 0かい", rig.TextAt(HintsUsed));
        rig.Run(Second); // counted once, not every frame of the result
        Assert.Equal(1, save.LoadMasterBattleNum());

        // Back at the title, the statistics show the Master's part beside the online one.
        rig.Click(MatchRoot + "/ResultCanvas/ResultScreen/ResultWindow/OkButton");
        Assert.True(rig.RunUntil(() => rig.Scene.Find(StartButton) is { ActiveInHierarchy: true }, 5 * Second));
        rig.Click(StartButton);
        rig.Click(StatsButton);
        string card = StatsDialog + "/Card/";
        Assert.Equal("マスターとのせいせき", rig.TextAt(card + "MasterHeading/MasterTitle"));
        Assert.Equal("1", rig.TextAt(card + "MasterValue0"));
        Assert.Equal($"{(balance > 0 ? 1 : 0)} · {(balance < 0 ? 1 : 0)} · {(balance == 0 ? 1 : 0)}", rig.TextAt(card + "MasterValue1"));
        Assert.Equal(balance > 0 ? "100 %" : "0 %", rig.TextAt(card + "MasterValue2"));
        Assert.Equal("0", rig.TextAt(card + "Value0")); // online matches
    }

    [Fact]
    public void A_game_at_a_level_counts_nothing_in_the_masters_statistics()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 10);
        Assert.False(rig.IsShown(Tag));
        rig.Load(Fixtures.LastMove(40));
        rig.TapSquare(0, 7);
        rig.Run(Second);
        Assert.True(rig.Board.IsEnd());
        Assert.Equal(0, Save(rig).LoadMasterBattleNum());
    }

    [Theory]
    [InlineData(QuickMatchKind.PlayBlack)]
    [InlineData(QuickMatchKind.PlayWhite)]
    public void Level_eleven_from_the_command_line_is_a_master_game_whose_computer_moves(QuickMatchKind kind)
    {
        using var rig = MatchRig.Start(kind, level: ReversiGameSettings.MasterLevel);
        Assert.True(rig.Settings().IsMaster);
        Assert.True(rig.IsShown(Tag));
        if (kind == QuickMatchKind.PlayBlack)
        {
            var move = rig.Board.GetMoves()[0];
            rig.TapSquare(move.x, move.z);
        }
        Assert.True(rig.Manager.isAITurn);
        Assert.True(rig.RunUntil(() => !rig.Manager.isAITurn, 5 * Second));
        Assert.Equal(kind == QuickMatchKind.PlayBlack ? 6 : 5, rig.Manager.disks.Count);
    }

    /// <summary>
    /// Endgames where the person (Dark) moves first and the Master then reads to the end: the
    /// bubble says so while it thinks, and its move is a perfect one.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void In_the_endgame_the_master_says_it_reads_to_the_end_and_plays_a_perfect_move(int seed)
    {
        var random = new Random(seed);
        Board start;
        do start = TestBoards.Play(8, random, 14);
        while (start.turn != Player.Dark || !start.CanMove() || start.CountEmpty() != 14);

        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: ReversiGameSettings.MasterLevel);
        rig.Load(start);
        rig.Tick();
        string trivia = rig.TextAt(Bubble);
        Assert.NotEqual(MasterPlayer.ReadingToTheEnd, trivia);
        // The person's move must leave the computer a move of its own.
        var mine = start.GetMoves().First(m => start.Place(m.x, m.z) is var b && b.turn == Player.Light && b.CanMove());
        rig.TapSquare(mine.x, mine.z);
        var before = rig.Board;
        Assert.Equal(Player.Light, before.turn);

        Assert.True(rig.RunUntil(() => rig.TextAt(Bubble) == MasterPlayer.ReadingToTheEnd || !rig.Manager.isAITurn, Second));
        Assert.Equal(MasterPlayer.ReadingToTheEnd, rig.TextAt(Bubble));
        Assert.True(rig.RunUntil(() => !ReferenceEquals(rig.Board, before), 5 * Second));
        var played = rig.Manager.lastMove!.Value;
        Assert.Equal(Best(before), ExactAfter(before, played));
    }
}
