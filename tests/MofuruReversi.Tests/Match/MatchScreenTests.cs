/*
 * Checks the messages and the ending of a match: the pass notice, the mascot's face and what falls
 * over the result, the look back at the final board, and the way to a new match. Positions are
 * laid out with Load instead of being played out, and the screen is read after a later frame.
 * Tests of the result screen load a finished board and run 2.2 seconds, by which time the result
 * window is up. Online matches start through OnlineMatch with a FakeOnline and need the server's
 * game-start message before anything else.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Match;

/// <summary>What the match screen tells a player beyond the board: passes, the result's mood, playing again.</summary>
public sealed class MatchScreenTests
{
    private const string Root = MatchScenePart.RootName;
    private const string Header = Root + "/MatchCanvas/Header";
    private const string PassButton = Header + "/PassButton";
    private const string Notice = Root + "/MatchCanvas/PassNotice/Plate";
    private const string Window = Root + "/ResultCanvas/ResultScreen/ResultWindow";
    private const string ResultBoard = Root + "/ResultCanvas/ResultBoard";

    /// <summary>
    /// Null stands for a hidden plate, whatever its label still holds, so Assert.Null in the tests
    /// means that no notice is shown.
    /// </summary>
    private static string? NoticeText(MatchRig rig) => rig.IsShown(Notice) ? rig.TextAt(Notice + "/MessageText") : null;

    [Theory]
    [InlineData("ja", "パスです", "コンピュータはパスしました")]
    [InlineData("en", "You have no move: pass", "The CPU passed: no move")]
    public void Against_the_computer_the_notice_says_when_the_person_must_pass_and_when_the_computer_passed(
        string language, string mustPass, string computerPassed)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        rig.Tick();
        Assert.Null(NoticeText(rig));

        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Assert.Equal(mustPass, NoticeText(rig));
        rig.Run(TimeSpan.FromSeconds(5)); // it stays until the pass is made
        Assert.Equal(mustPass, NoticeText(rig));
        rig.TapObject(PassButton);
        rig.Tick();
        Assert.Null(NoticeText(rig)); // the person's own pass is no news
        // The computer answers the pass before the next position is laid out under it.
        Assert.True(rig.RunUntil(() => !rig.Manager.thinking && !rig.Manager.isAITurn, TimeSpan.FromSeconds(30)));

        rig.Load(Fixtures.LightMustPassAfter12);
        rig.TapSquare(1, 2);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, TimeSpan.FromSeconds(2)));
        rig.Tick();
        Assert.Equal(computerPassed, NoticeText(rig));
        // This notice goes by itself within the 2.7 seconds, unlike the one that asks for a pass,
        // which outlasted five.
        rig.Run(TimeSpan.FromSeconds(2.7));
        Assert.Null(NoticeText(rig));
    }

    [Fact]
    public void Two_people_are_told_who_must_pass_and_who_passed_and_online_only_the_opponents_pass_is_news()
    {
        using (var rig = MatchRig.Start(QuickMatchKind.TwoPlayers))
        {
            rig.Load(Fixtures.LightMustPassAfter12);
            rig.TapSquare(1, 2);
            // With two people the request to pass names no colour; once the pass is made, the
            // notice says which colour passed.
            Assert.Equal("パスです", NoticeText(rig));
            rig.TapObject(PassButton);
            rig.Tick();
            Assert.Equal("しろはパスしました", NoticeText(rig));
        }

        var online = new FakeOnline();
        using var match = OnlineMatch.Start(online);
        // With turn 1 the local player is Light: the position loaded next has Dark to move, and
        // that is the opponent's turn.
        OnlineMatch.Server(match, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":1,\"turn\":1}"));
        match.Load(Fixtures.DarkMustPass);
        match.Tick();
        Assert.Null(NoticeText(match)); // the opponent's turn: not ours to pass
        OnlineMatch.Server(match, online, ReversiClient.ProtocolName_NotifyReversiPassCommand, "0");
        Assert.Equal("あいてはパスしました", NoticeText(match));
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_pass_message_fits_its_plate_on_one_line(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, language: language);
        var label = rig.Find(Notice + "/MessageText").GetRequiredComponent<Text>();
        var box = label.RectTransform.LayoutRect;
        // The keys are looked up directly, so the messages can be measured without playing a match
        // up to each of them.
        string[] keys = [PassNotice.MustPassKey, PassNotice.ComputerPassedKey, PassNotice.OpponentPassedKey, PassNotice.BlackPassedKey, PassNotice.WhitePassedKey];
        using (rig.Host.Enter())
            foreach (var key in keys)
            {
                var text = MofuruReversi.Framework.Languages.Localize.Tr(key);
                // The key is the Japanese text itself. In English the first value is true, so text
                // == key must be false; in Japanese the first is false, so the two must be equal.
                Assert.NotEqual(language == "en", text == key); // translated in English, as is in Japanese
                Assert.True(TextFit.Fits(text, label.FontSize, label.Bold, box.Width, box.Height, 1), $"'{text}' does not fit {box.Width}×{box.Height}");
            }
    }

    /// <summary>
    /// The number is the dark disks on a full board of 64: 40 beats 24, and 20 loses to 44, which
    /// makes it a win for PlayWhite; 32 to 32 is a draw. With two people, a win by White shows the
    /// happy face too.
    /// </summary>
    public static TheoryData<QuickMatchKind, int, string, string> Moods => new()
    {
        { QuickMatchKind.PlayBlack, 40, SpriteNames.MofuruHappy, "Confetto" },
        { QuickMatchKind.PlayBlack, 20, SpriteNames.MofuruSad, "Drop" },
        { QuickMatchKind.PlayWhite, 20, SpriteNames.MofuruHappy, "Confetto" },
        { QuickMatchKind.PlayBlack, 32, SpriteNames.Mofuru, "" },
        { QuickMatchKind.TwoPlayers, 20, SpriteNames.MofuruHappy, "Confetto" },
    };

    [Theory]
    [MemberData(nameof(Moods))]
    public void The_result_shows_the_mascots_face_and_falling_confetti_or_rain(QuickMatchKind kind, int dark, string face, string falling)
    {
        using var rig = MatchRig.Start(kind);
        rig.Load(Fixtures.Full(dark));
        rig.Run(TimeSpan.FromSeconds(2.2));
        Assert.True(rig.IsShown(Window));
        Assert.Equal(face, rig.Find(Root + "/MatchCanvas/Mascot/Mofuru").GetRequiredComponent<Image>().Sprite);

        var pieces = rig.Find(Window + "/Weather").Children.Where(c => c.ActiveSelf).ToList();
        Assert.All(pieces, p => Assert.StartsWith(falling, p.Name));
        if (falling.Length == 0)
        {
            Assert.Empty(pieces);
            return;
        }
        Assert.True(pieces.Count >= 30);
        // They fall: every piece is lower a moment later (or has wrapped round to the top).
        var before = pieces.Select(p => p.RectTransform!.LayoutRect.Center.Y).ToList();
        rig.Run(TimeSpan.FromMilliseconds(100));
        var after = pieces.Select(p => p.RectTransform!.LayoutRect.Center.Y).ToList();
        // Y grows downwards. A piece going from 1200 to 1215 has fallen, one going from 1200 to 20
        // has wrapped, and one going from 1200 to 1190 fails, because it rose by far less than a
        // wrap does.
        Assert.All(before.Zip(after), ba => Assert.True(ba.Second > ba.First || ba.Second < ba.First - 1000, $"{ba.First} → {ba.Second}"));
        // At least one piece must cover more than 10 units in the 100 ms, so a barely visible
        // drift does not pass as falling.
        Assert.Contains(before.Zip(after), ba => ba.Second > ba.First + 10);
        // Only over the dimmed board: the mascot and its bubble stay clear.
        Assert.All(after, y => Assert.True(y <= MatchScenePart.ResultDimBottom, $"a piece at {y}"));
    }

    /// <summary>
    /// GameMod gives the local colour: Single is Black and Double is White. An offline two-player
    /// match also has Single, yet shows the happy face when White wins, so here IsOnline is what
    /// makes the local colour count.
    /// </summary>
    [Theory]
    [InlineData(GameResult.BlackWin, GameMod.Single, ResultMood.Win)]
    [InlineData(GameResult.BlackWin, GameMod.Double, ResultMood.Lose)]
    [InlineData(GameResult.WhiteWin, GameMod.Double, ResultMood.Win)]
    [InlineData(GameResult.WhiteWin, GameMod.Single, ResultMood.Lose)]
    [InlineData(GameResult.Tie, GameMod.Single, ResultMood.Draw)]
    public void Online_the_mood_is_the_local_colours(GameResult result, GameMod local, ResultMood mood)
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        using (rig.Host.Enter())
        {
            var settings = ReversiGameSettings.Instance!;
            settings.IsOnline = true;
            settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
            settings.GameMod = local;
            Assert.Equal(mood, ResultPresenter.MoodOf(result, settings));
        }
    }

    [Theory]
    [InlineData("ja", "クリックでもどる")]
    [InlineData("en", "Click to go back")]
    public void The_final_board_says_how_to_go_back_and_the_hint_leaves_with_it(string language, string hint)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        Assert.True(rig.IsShown(Header + "/ButtonZone/Divider"));
        rig.Load(Fixtures.Full(40));
        rig.Run(TimeSpan.FromSeconds(2.2));
        // The header's buttons are gone, and the rule that set them off with them.
        Assert.False(rig.IsShown(PassButton));
        Assert.False(rig.IsShown(Header + "/ButtonZone/Divider"));
        rig.Click(Window + "/BoardButton");
        rig.Tick();
        Assert.True(rig.IsShown(ResultBoard + "/Hint"));
        Assert.Equal(hint, rig.TextAt(ResultBoard + "/Hint/HintText"));
        // The tap lands on a square of the board, not on the hint: while the final board is shown,
        // that leads back to the result.
        rig.Tap(rig.SquarePoint(2, 2));
        rig.Tick();
        Assert.True(rig.IsShown(Window));
        Assert.False(rig.IsShown(ResultBoard + "/Hint"));
    }

    [Theory]
    [InlineData(QuickMatchKind.PlayWhite, ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite, GameMod.Double)]
    [InlineData(QuickMatchKind.TwoPlayers, ReversiGameSettings.GamePlayMode.PlayerVSPLayer, GameMod.Single)]
    public void Play_again_starts_the_same_kind_of_match_in_a_fresh_scene_without_the_menus(
        QuickMatchKind kind, ReversiGameSettings.GamePlayMode mode, GameMod mod)
    {
        // No interstitial is ready, so the closing OK goes straight to the title.
        using var rig = MatchRig.Start(kind, level: 6,
            appServices: s => s.AddSingleton(new MofuruReversi.Framework.Ads.TestAdSettings { FailInterstitialLoads = true }));
        rig.Load(Fixtures.Full(20));
        rig.Run(TimeSpan.FromSeconds(2.2));
        var ok = rig.Find(Window + "/OkButton").RectTransform!.WorldRect;
        var again = rig.Find(Window + "/PlayAgainButton").RectTransform!.WorldRect;
        Assert.Equal(ok.Center.Y, again.Center.Y);
        Assert.True(again.X >= ok.Right, "Play again stands to the right of OK");
        Assert.Equal("もういちどあそぶ", rig.TextAt(Window + "/PlayAgainButton/Label"));

        // Fetched before the click because rig.Scene and rig.Manager read the current ones and
        // would return the new scene's after the reload.
        var oldScene = rig.Scene;
        var oldManager = rig.Manager;
        rig.Click(Window + "/PlayAgainButton");
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        rig.Tick();
        Assert.NotSame(oldScene, rig.Scene);
        Assert.NotSame(oldManager, rig.Manager);
        Assert.True(rig.Find(Root).ActiveSelf);
        Assert.False(rig.IsShown(Menus.Title));
        Assert.False(rig.IsShown(Menus.ModeDialog));
        Assert.False(rig.IsShown(Window));
        var settings = rig.Settings();
        // Level 6 is not the rig's default of 3, so a rematch that started from defaults would
        // show here.
        Assert.Equal((mode, mod, 6, false), (settings.GameMode, settings.GameMod, settings.Level, settings.IsOnline));
        // The boards are separate objects, so they are compared as text. With PlayWhite the
        // computer opens, but it waits a second and one frame has run, so the start position still
        // stands.
        Assert.Equal(new Board().ToString(), rig.Board.ToString());
        // The host and its sound output outlive the reload, so the list covers both scenes; the
        // title's music in it would mean that the title had come up in between.
        Assert.DoesNotContain(SoundConstants.BGM_Title, rig.Sounds);
        if (kind == QuickMatchKind.PlayWhite)
            Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, TimeSpan.FromSeconds(2)), "the computer opens again");

        // A second reload without a new request is the title again, as after OK.
        rig.Load(Fixtures.Full(20));
        rig.Run(TimeSpan.FromSeconds(2.2));
        rig.Click(Window + "/OkButton");
        rig.Tick();
        // An inactive match root is the state of a start without a quick match: the first reload
        // used up the request for a rematch.
        Assert.False(rig.Find(Root).ActiveSelf);
    }

    [Fact]
    public void Online_the_result_offers_ok_alone_in_the_middle()
    {
        var online = new FakeOnline();
        using var rig = OnlineMatch.Start(online);
        OnlineMatch.Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":1,\"turn\":0}"));
        rig.Load(Fixtures.Full(40));
        rig.Run(TimeSpan.FromSeconds(2.2));
        Assert.True(rig.IsShown(Window));
        // Offline the two buttons stand side by side; with Play again hidden, OK must stand in the
        // middle, at 540.
        Assert.False(rig.IsShown(Window + "/PlayAgainButton"));
        Assert.Equal(540, rig.Find(Window + "/OkButton").RectTransform!.WorldRect.Center.X, 1);
    }
}
