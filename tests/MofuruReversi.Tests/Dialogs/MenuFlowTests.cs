/*
 * Drives the reversi game's menus from the title to a running match and back, by clicks and keys
 * on a headless rig, and checks what is shown, which sound came last and which settings were
 * written. Nearly every test starts a rig on the title, walks the dialogs in the order a player
 * would, and asserts after each step, because each click depends on the dialog that the previous
 * one opened. The settings, the in-memory settings and the match manager are then compared to show
 * that the menu choices reached the match. The language test builds its host directly, since it
 * also has to choose the device's language.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Tests.Dialogs.Menus;
using GamePlayMode = MofuruReversi.Match.ReversiGameSettings.GamePlayMode;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>
/// The class has no fields: each test builds its own rig or host, so settings changed by one test
/// are not carried to another through this class.
/// </summary>
public sealed class MenuFlowTests
{
    /// <summary>
    /// QuickMatchKind.None leaves the game on the title instead of starting a match. The caller
    /// owns the rig and disposes it, which the tests do with a using declaration.
    /// </summary>
    private static MatchRig AtTitle(string language = "ja") => MatchRig.Start(QuickMatchKind.None, language: language);

    /// <summary>
    /// Resolved from the rig's own service container on each call. GetRequiredService throws when
    /// the type is not registered, so a missing registration fails the test here and not as a null
    /// later.
    /// </summary>
    private static MemoryGameSettings Memory(MatchRig rig) => rig.Host.AppServices.GetRequiredService<MemoryGameSettings>();

    /// <summary>
    /// SoundManager.Instance is read inside the host's entered scope, and the flag is evaluated
    /// before the scope is left. A missing manager or music source ends in an exception, not in
    /// false.
    /// </summary>
    private static bool MusicPlaying(MatchRig rig)
    {
        using (rig.Host.Enter()) return SoundManager.Instance!.bgmSource!.IsPlaying;
    }

    [Fact]
    public void The_title_plays_its_music_as_it_starts_and_its_button_opens_the_mode_dialog()
    {
        using var rig = AtTitle();
        // The title music is the first entry in the sound list, so later tests treat index 0 as
        // the music and everything after it as taps.
        Assert.Equal(SoundConstants.BGM_Title, rig.Sounds[0]);
        Assert.True(MusicPlaying(rig));
        using (rig.Host.Enter()) Assert.True(SoundManager.Instance!.bgmSource!.Loop);
        Assert.True(rig.IsShown(Title));
        Assert.True(rig.IsShown(TitleHeader));
        Assert.False(rig.IsShown(ModeDialog));
        Assert.Equal("x5", rig.TextAt(TitleHeader + "/Life/LifeText"));

        rig.Click(StartButton);
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        Assert.True(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(Title));
        // The mode dialog switches the header on, and the title, closing after it, takes it away again.
        Assert.False(rig.IsShown(TitleHeader));
        // Only the title's own panel has gone: the scene's background stays on behind the mode
        // dialog until a match starts.
        Assert.True(rig.IsShown(MenuScenePart.TitleSceneName + "/Background"));
        Assert.True(MusicPlaying(rig));
        Assert.True(rig.Find(OnlineButton).ActiveInHierarchy);
        Assert.True(rig.ButtonAt(OnlineButton).Interactable);
    }

    /// <summary>
    /// Each row gives the side, the level and the three values that must follow from the side.
    /// Taking second at level 3, for example, must give PlayerVSAI_PlayerWhite, Double and
    /// MoveType.Second. Both sides are also tried at level 10, the highest one offered.
    /// </summary>
    [Theory]
    [InlineData(true, 1, GamePlayMode.PlayerVSAI, GameMod.Single, MoveType.First)]
    [InlineData(true, 10, GamePlayMode.PlayerVSAI, GameMod.Single, MoveType.First)]
    [InlineData(false, 3, GamePlayMode.PlayerVSAI_PlayerWhite, GameMod.Double, MoveType.Second)]
    [InlineData(false, 10, GamePlayMode.PlayerVSAI_PlayerWhite, GameMod.Double, MoveType.Second)]
    public void Against_the_computer_the_match_starts_with_the_chosen_side_and_level(
        bool first, int level, GamePlayMode mode, GameMod mod, MoveType moveType)
    {
        using var rig = AtTitle();
        var settings = rig.Settings();
        // Set to true beforehand so that the false expected below proves that starting against the
        // computer clears it, and is not merely a default.
        settings.IsContinue = true;
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        Assert.True(rig.IsShown(MoveDialog));
        Assert.False(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(TitleHeader));
        rig.Click(first ? FirstButton : SecondButton);
        Assert.True(rig.IsShown(LevelWindow));
        Assert.False(rig.IsShown(MoveDialog));
        // Choosing a side must not start the match yet; only the level button does that.
        Assert.False(rig.IsShown(MatchRoot));
        rig.Click(LevelButton(level));

        // The mode and level live in two places, the game settings here and the in-memory settings
        // below, and both must agree with the clicks.
        Assert.Equal((mode, mod, false, false, level), (settings.GameMode, settings.GameMod, settings.IsOnline, settings.IsContinue, settings.Level));
        var memory = Memory(rig);
        Assert.Equal((MemoryGameMode.Offline1p, moveType, level), (memory.GameMode, memory.MoveTypeProperty, memory.StageLevel));
        Assert.All(rig.Sounds.Skip(1), s => Assert.Equal(SoundConstants.SE_TapStart, s));
        Assert.Equal(5, rig.Sounds.Count); // the music, then start, mode, side and level

        // The match is on, the title scene off, the music stopped.
        Assert.True(rig.IsShown(MatchRoot));
        Assert.True(rig.IsShown(MatchHost));
        Assert.False(rig.IsShown(LevelWindow));
        // ActiveSelf reads the object's own flag, so each of the three must have been switched off
        // itself. The part's name is passed as the message to show which one failed.
        foreach (var part in new[] { "Main Camera", "Directional Light", "Background" })
            Assert.False(rig.Find(MenuScenePart.TitleSceneName + "/" + part).ActiveSelf, part);
        Assert.False(rig.Find(MatchHost + "/TitleBackButton").ActiveSelf);
        Assert.False(MusicPlaying(rig));
        // The computer takes the colour the player did not choose. With first true the pair is
        // (false, true), so the computer plays Light.
        Assert.Equal((!first, first), (rig.Manager.useAIDark, rig.Manager.useAILight));

        // Moving second, the computer opens the game (its search is waited for in real time, so a
        // busy machine cannot run the frames out before a level-10 search ends).
        if (!first) Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, TimeSpan.FromSeconds(30)));
        else Assert.Equal(Player.Dark, rig.Board.turn);
    }

    [Fact]
    public void Back_from_the_level_window_and_then_first_lets_the_computer_play_second_at_the_old_level()
    {
        using var rig = AtTitle();
        var settings = rig.Settings();
        // A level other than the one picked later, so the test can tell "kept" (4, after going
        // back) from "written" (2, after the level button).
        settings.Level = 4;
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(SecondButton);
        // The mode is written as soon as the side is clicked, before a level is chosen. Going back
        // does not have to undo it, because the next side click overwrites it, as the end of this
        // test checks.
        Assert.Equal(GamePlayMode.PlayerVSAI_PlayerWhite, settings.GameMode);

        rig.Click(LevelBackButton);
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);
        Assert.True(rig.IsShown(MoveDialog));
        Assert.False(rig.IsShown(LevelWindow));
        Assert.Equal(4, settings.Level);

        rig.Click(FirstButton);
        // Shown a second time, the window still holds its ten buttons, not twenty.
        Assert.Equal(10, rig.Find(LevelContent).Children.Count);
        rig.Click(LevelButton(2));
        Assert.Equal((GamePlayMode.PlayerVSAI, GameMod.Single, 2), (settings.GameMode, settings.GameMod, settings.Level));
        Assert.Equal(MoveType.First, Memory(rig).MoveTypeProperty);
        Assert.Equal((false, true), (rig.Manager.useAIDark, rig.Manager.useAILight));
    }

    [Fact]
    public void The_level_window_offers_ten_levels_in_order_each_a_full_button()
    {
        using var rig = AtTitle();
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(FirstButton);
        // The order of the children is the order compared below, so the labels must run from LEVEL
        // 1 to LEVEL 10 exactly.
        var buttons = rig.Find(LevelContent).Children;
        Assert.Equal(Enumerable.Range(1, 10).Select(l => "LEVEL " + l), buttons.Select(b => b.Find("Label")!.GetRequiredComponent<Text>().Value));
        var rects = buttons.Select(b => b.RectTransform!.WorldRect).ToList();
        var card = rig.Find(LevelWindow + "/Card").RectTransform!.WorldRect;
        // Each button is checked against the card and then against the buttons before it, so ten
        // buttons give 45 pairs and no pair is tested twice.
        for (int i = 0; i < rects.Count; i++)
        {
            Assert.True(rects[i].X >= card.X && rects[i].Right <= card.Right && rects[i].Y >= card.Y && rects[i].Bottom <= card.Bottom, $"LEVEL {i + 1} leaves the card");
            // Two rectangles overlap only when their ranges cross on both axes. The comparisons
            // are strict, so buttons that merely share an edge count as separate.
            for (int j = 0; j < i; j++)
                Assert.False(rects[i].X < rects[j].Right && rects[j].X < rects[i].Right && rects[i].Y < rects[j].Bottom && rects[j].Y < rects[i].Bottom,
                    $"LEVEL {i + 1} overlaps LEVEL {j + 1}");
        }
    }

    /// <summary>
    /// This dialog is opened by calling its presenter, not by a click. The clicks before that
    /// choose a side and return to the move dialog, so that the dialog replaces it as it would in a
    /// flow.
    /// </summary>
    [Fact]
    public void The_four_level_dialog_starts_its_level_and_leads_back_to_the_move_choice()
    {
        using var rig = AtTitle();
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(FirstButton);
        rig.Click(LevelBackButton);
        // Presenters are called inside the host's scope, and the tick after it runs a frame before
        // the first click on the new dialog.
        using (rig.Host.Enter())
        {
            rig.Component<MoveSelectionDialogPresenter>().Hide();
            rig.Component<LevelSelectionDialogPresenter>().Show();
        }
        rig.Tick();
        const string dialog = "DialogCanvas/LevelSelectionDialog";
        rig.Click(dialog + "/Card/BackButton");
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);
        Assert.True(rig.IsShown(MoveDialog));
        Assert.False(rig.IsShown(dialog));

        // The back button brought the move dialog up again, so the same swap is needed before the
        // level button can be tried.
        using (rig.Host.Enter())
        {
            rig.Component<MoveSelectionDialogPresenter>().Hide();
            rig.Component<LevelSelectionDialogPresenter>().Show();
        }
        rig.Tick();
        rig.Click(dialog + "/Card/LevelButton3");
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        Assert.Equal(3, rig.Settings().Level);
        Assert.Equal(3, Memory(rig).StageLevel);
        Assert.True(rig.IsShown(MatchRoot));
        Assert.False(rig.IsShown(dialog));
    }

    /// <summary>
    /// Opacity and scale are read right after the click that opens the dialog, when the animation
    /// has begun but not ended. The next click lands during it and must still work.
    /// </summary>
    [Fact]
    public void A_dialog_fades_and_grows_in_over_150_ms_and_takes_clicks_meanwhile()
    {
        using var rig = AtTitle();
        rig.Click(StartButton);
        var dialog = rig.Find(ModeDialog).RectTransform!;
        var card = rig.Find(ModeDialog + "/Card").RectTransform!;
        Assert.InRange(dialog.Opacity, 0.01f, 0.9f);
        Assert.InRange(card.Scale, 0.92f, 0.99f);
        rig.Click(OffilineButton); // mid-animation
        Assert.True(rig.IsShown(MoveDialog));
        rig.Run(TimeSpan.FromMilliseconds(150));
        var move = rig.Find(MoveDialog).RectTransform!;
        // Compared exactly, not within a tolerance: the animation has to finish on its end values
        // and not just close to them.
        Assert.Equal((1f, 1f), (move.Opacity, rig.Find(MoveDialog + "/Card").RectTransform!.Scale));
    }

    [Fact]
    public void Two_players_start_at_once_and_leave_side_level_and_continue_as_they_were()
    {
        using var rig = AtTitle();
        // The settings are filled before any click with values that can be recognised afterwards.
        // Of these, only IsOnline is expected to change, from true to false; side, level and
        // continue must come through untouched.
        var settings = rig.Settings();
        (settings.GameMod, settings.Level, settings.IsContinue, settings.IsOnline) = (GameMod.Double, 7, true, true);
        rig.Click(StartButton);
        rig.Click(Offiline2PButton);

        Assert.Equal((GamePlayMode.PlayerVSPLayer, GameMod.Double, 7, true, false),
            (settings.GameMode, settings.GameMod, settings.Level, settings.IsContinue, settings.IsOnline));
        Assert.Equal(MemoryGameMode.Offline2p, Memory(rig).GameMode);
        Assert.True(rig.IsShown(MatchRoot));
        Assert.False(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(MoveDialog));
        Assert.False(rig.IsShown(LevelWindow));
        // With both flags off no computer moves, so the turn can change only through the taps
        // below.
        Assert.Equal((false, false), (rig.Manager.useAIDark, rig.Manager.useAILight));

        // A person plays each colour.
        rig.TapSquare(2, 4);
        Assert.Equal(Player.Light, rig.Board.turn);
        // Light answers on the board that Dark's tap left, so the two taps cannot be swapped.
        rig.TapSquare(2, 5);
        Assert.Equal(Player.Dark, rig.Board.turn);
    }

    [Fact]
    public void Back_buttons_return_one_step_and_the_mode_dialog_leads_back_to_the_title()
    {
        using var rig = AtTitle();
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        // One step back from the move dialog must land on the mode dialog, not on the title.
        rig.Click(MoveBackButton);
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);
        Assert.True(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(MoveDialog));

        rig.Click(ModeBackButton);
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);
        Assert.False(rig.IsShown(ModeDialog));
        Assert.True(rig.IsShown(Title));
        Assert.True(rig.IsShown(TitleHeader));
        Assert.False(rig.IsShown(MatchRoot));
        // Going into the dialogs and back does not stop the title music; only starting a match
        // does.
        Assert.True(MusicPlaying(rig));

        // And round again: the flow is the same the second time.
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        Assert.True(rig.IsShown(MoveDialog));
    }

    [Fact]
    public void Statistics_open_over_the_mode_dialog_without_a_sound()
    {
        using var rig = AtTitle("en");
        rig.Click(StartButton);
        // Counted after the start click, so that any sound made by opening the statistics would
        // raise the number.
        int sounds = rig.Sounds.Count;
        rig.Click(StatsButton);
        Assert.Equal(sounds, rig.Sounds.Count);
        Assert.True(rig.IsShown(StatsDialog));
        Assert.True(rig.IsShown(ModeDialog));
        // With no match played yet the values are the starting ones. English is chosen for this
        // rig so that the caption below can be compared as plain text.
        Assert.Equal(("0", "0 %", "1000"), (rig.TextAt(StatsDialog + "/Card/Value0"), rig.TextAt(StatsDialog + "/Card/Value1"), rig.TextAt(StatsDialog + "/Card/Value2")));
        Assert.Equal("Win rate", rig.TextAt(StatsDialog + "/Card/Caption1"));

        // The overlay covers the dialog: its buttons cannot be reached until it closes.
        var under = rig.Find(OffilineButton).RectTransform!.WorldRect.Center;
        Assert.DoesNotContain(rig.Host.Input.RaycastUI(under)!.GameObject.Path, OffilineButton);
        rig.Click(StatsClose);
        Assert.False(rig.IsShown(StatsDialog));
        Assert.True(rig.IsShown(ModeDialog));
        rig.Click(OffilineButton);
        Assert.True(rig.IsShown(MoveDialog));
    }

    [Fact]
    public void The_in_match_menu_closes_confirms_and_returns_to_a_fresh_title()
    {
        // No interstitial is ready, so Yes goes straight to the title (the way through an ad has tests of its own).
        using var rig = MatchRig.Start(QuickMatchKind.None,
            appServices: s => s.AddSingleton(new MofuruReversi.Framework.Ads.TestAdSettings { FailInterstitialLoads = true }));
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(SecondButton);
        rig.Click(LevelButton(1));
        // Kept so that the end of the test can show that the second match uses another manager and
        // that this one was destroyed with its scene.
        var firstManager = rig.Manager;
        var firstScene = rig.Scene;

        rig.Click(HeaderMenuButton);
        Assert.Equal(SoundConstants.SE_TapButton, rig.Sounds[^1]);
        Assert.True(rig.IsShown(Menu));
        // Offline the take-back is offered, but there is nothing to take back yet.
        Assert.True(rig.Find(Menu + "/Card/UndoButton").ActiveSelf);
        Assert.False(rig.ButtonAt(Menu + "/Card/UndoButton").Interactable);
        Assert.False(rig.Find(Menu + "/Card/SuspendButton").ActiveSelf);
        // The match goes on under the menu: the computer still makes its opening move.
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, TimeSpan.FromSeconds(30)));

        rig.Click(MenuClose);
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);
        Assert.False(rig.IsShown(Menu));

        rig.Click(HeaderMenuButton);
        rig.Click(MenuTitleBack);
        Assert.Equal(SoundConstants.SE_TapButton, rig.Sounds[^1]);
        Assert.True(rig.IsShown(TitleBack));
        // The question opens on top of the menu without closing it, which is why No can return to
        // the menu.
        Assert.True(rig.IsShown(Menu));
        rig.Click(No);
        Assert.Equal(SoundConstants.SE_TapNo, rig.Sounds[^1]);
        Assert.False(rig.IsShown(TitleBack));
        Assert.True(rig.IsShown(Menu));

        rig.Click(MenuTitleBack);
        rig.Click(Yes);
        Assert.Equal(SoundConstants.SE_TapYes, rig.Sounds[^1]);
        Assert.NotSame(firstScene, rig.Scene); // reloaded at the end of that frame
        // The reloaded scene needs one frame to start, and its music is expected in the sound list
        // only after that.
        rig.Tick();
        Assert.Equal(SoundConstants.BGM_Title, rig.Sounds[^1]);

        Assert.True(rig.IsShown(Title));
        Assert.False(rig.IsShown(MatchRoot));
        Assert.False(rig.IsShown(Menu));
        Assert.False(rig.IsShown(TitleBack));
        Assert.True(MusicPlaying(rig));
        // The static instance must be cleared with the old scene; otherwise code run on the title
        // could still reach the finished match's manager.
        using (rig.Host.Enter()) Assert.Null(ReversiGameManager.instance);

        // A new match from this title has a new controller on a new board.
        rig.Click(StartButton);
        rig.Click(Offiline2PButton);
        Assert.NotSame(firstManager, rig.Manager);
        Assert.True(firstManager.IsDestroyed);
        // The opening position: four disks on 64 squares leave 60 empty, with Dark to move.
        Assert.Equal((60, Player.Dark, 4), (rig.Board.CountEmpty(), rig.Board.turn, rig.Manager.disks.Count));
    }

    [Fact]
    public void Keys_drive_the_topmost_dialog_and_open_the_menu_during_a_match()
    {
        using var rig = AtTitle();
        // Escape on the title has nothing to close and must leave it shown.
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(Title));
        // Enter presses the default button of the topmost dialog, so Enter twice from the title
        // reaches the move dialog without a click.
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(ModeDialog));
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(MoveDialog));
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(ModeDialog));
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(Title));
        Assert.Equal(SoundConstants.SE_BackButton, rig.Sounds[^1]);

        rig.Key(GameKey.Enter);
        rig.Click(StatsButton);
        rig.Key(GameKey.Escape); // closes the overlay only
        Assert.False(rig.IsShown(StatsDialog));
        Assert.True(rig.IsShown(ModeDialog));

        // The first Enter goes from the mode dialog to the move dialog, the second picks a side
        // there and opens the level window.
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(LevelWindow));
        Assert.True(rig.IsShown(LevelWindow));
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(MoveDialog));
        rig.Click(FirstButton);
        rig.Click(LevelButton(5));
        Assert.True(rig.IsShown(MatchRoot));

        // With no dialog open during a match Escape opens the menu, and with the menu open it
        // closes it. The three presses here therefore open, close and open again.
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(Menu));
        rig.Key(GameKey.Escape);
        Assert.False(rig.IsShown(Menu));
        rig.Key(GameKey.Escape);
        rig.Key(GameKey.Tab); // the menu's ring starts on Close, not on the way out of the match
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(TitleBack));
        // Escape acts on the top dialog alone: the question closes and the menu beneath it stays.
        rig.Key(GameKey.Escape);
        Assert.False(rig.IsShown(TitleBack));
        Assert.True(rig.IsShown(Menu));
        var scene = rig.Scene;
        // A single Tab reaches the way out again after the question was dismissed, just as it did
        // when the menu was first opened.
        rig.Key(GameKey.Tab);
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Left); // the question's ring starts on No
        rig.Key(GameKey.Enter);
        Assert.NotSame(scene, rig.Scene);
        Assert.True(rig.IsShown(Title));
    }

    /// <summary>
    /// The first value is the language set in the options, the second the device's. The set
    /// language wins: "ja" gives Japanese although the device defaults to en-US. Without one the
    /// device decides, and a French device gets the English texts.
    /// </summary>
    [Theory]
    [InlineData("ja", null, true)]
    [InlineData("en", null, false)]
    [InlineData(null, "fr-FR", false)]
    [InlineData(null, "ja-JP", true)]
    public void Title_logo_and_title_back_caption_follow_the_language(string? chosen, string? system, bool japanese)
    {
        var host = GameApp.CreateHost(new GameAppOptions { Language = chosen }, new GameHostOptions
        {
            RethrowComponentExceptions = true,
            ConfigureAppServices = s => s.AddSingleton<IDeviceInfo>(new ProcessDeviceInfo(system ?? "en-US")),
        });
        var scene = GameApp.Start(host);
        // ActiveSelf is the caption's own flag, so it can be checked although the question dialog
        // has not been opened.
        Assert.Equal(japanese, scene.Find(TitleBack + "/Card/CaptionJp")!.ActiveSelf);
        Assert.Equal(!japanese, scene.Find(TitleBack + "/Card/CaptionEn")!.ActiveSelf);
        Assert.Equal(japanese ? SpriteNames.LogoJp : SpriteNames.LogoEn, scene.Find(Title + "/Logo")!.GetRequiredComponent<Image>().Sprite);
        Assert.Equal(japanese ? "スタート" : "START", scene.Find(StartButton + "/Label")!.GetRequiredComponent<Text>().Value);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_text_of_the_menus_has_a_translation(string language)
    {
        using var rig = AtTitle(language);
        // Missing translations are found through the log, so the prefix here has to match the
        // message that reports them.
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Message.StartsWith("no translation for"));
        // Every dialog is built with its texts whether or not it is shown yet.
        Assert.NotEmpty(rig.Find(ModeDialog).GetComponentsInChildren<Text>(includeInactive: true));
    }
}
