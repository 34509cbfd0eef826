/*
 * Puts together the title, the menus and the in-match menu in code and wires them to each other.
 * Build runs first and creates the objects; it needs the match root to be in the scene already.
 * InstallBindings then searches the scene and registers the components it finds, some of them
 * under an interface as well. OnLoaded comes last and hides the title if a match is already
 * showing. The dialog builders share one pattern: make the card, fill a view with its controls,
 * add the presenter, then set the keys.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The way from the title to a match and back: the title scene (camera, light, background),
/// the title with its header and version label, the mode, move and level dialogs, the
/// statistics overlay, the match host, and the in-match menu with
/// its title-back confirmation. Dialogs are white cards over a dim layer, on canvases above
/// the match's.
/// </summary>
public sealed class MenuScenePart : IScenePart
{
    public const string TitleSceneName = "TitleScene";
    public const int BackgroundSortOrder = -10;
    public const int TitleSortOrder = 0;
    /// <summary>
    /// The gap up to 200 is in use: MatchingScenePart puts the online dialogs at 110, over these
    /// and under the match menus.
    /// </summary>
    public const int DialogSortOrder = 100;
    public const int MatchMenuSortOrder = 200;

    private const float W = Canvas.ReferenceWidth;
    private const float WideButton = 720;
    private const float NarrowButton = 420;

    public void Build(Scene scene, GameAppOptions options)
    {
        var titleScene = BuildTitleScene();
        var titleCanvas = CanvasRoot("TitleCanvas", TitleSortOrder);
        var header = BuildTitleHeader(titleCanvas);
        // The title's focus ring takes in the header's "+" button, so the header has to be built
        // first. Inactive children are searched too, so the button is found even while the life
        // strip is switched off.
        var title = BuildTitle(titleCanvas, header.GetComponentInChildren<LifeUIView>(includeInactive: true)!.RecoverButton);
        title.GetRequiredComponent<MofuruReversiTitlePresenter>().Header = header;

        var dialogs = CanvasRoot("DialogCanvas", DialogSortOrder);
        // The presenter is fetched back from the finished dialog because it also needs the header
        // and the background, which lie outside the dialog's own tree.
        var mode = BuildModeDialog(dialogs).GetRequiredComponent<SelectionGameModeDialogPresenter>();
        mode.TitleHeader = header;
        mode.Background = titleScene.Find("Background");
        BuildMoveDialog(dialogs);
        BuildLevelWindow(dialogs);
        BuildLevelSelectionDialog(dialogs);
        BuildStats(dialogs);

        var matchMenus = CanvasRoot("MatchMenuCanvas", MatchMenuSortOrder);
        // Throws if the match root is not in the scene, so the match part must stand before this
        // one in the list of parts.
        BuildMatchHost(matchMenus, scene);
        BuildMenu(matchMenus);
        BuildTitleBack(matchMenus);

        new GameObject("DialogKeyRouter").AddComponent<DialogKeyRouter>();
        // Looks for views that other parts have built. One that is not in the scene yet is passed
        // over without an error and gets no keys, so this too depends on the order of the parts.
        AddMatchKeys(scene);
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        Bind<TitleScenePresenter>(services, scene);
        Bind<MofuruReversiTitleView>(services, scene);
        Bind<MofuruReversiTitlePresenter>(services, scene);
        Bind<SelectionGameModeDialogView>(services, scene);
        // Bind registers the presenter under its own type and returns it; this adds the interface
        // for the same object. Registering the interface by type instead would make the container
        // create a second presenter that is not in the scene.
        services.AddSingleton<IModeSelection>(Bind<SelectionGameModeDialogPresenter>(services, scene));
        Bind<MoveSelectionDialogView>(services, scene);
        services.AddSingleton<IMoveSelection>(Bind<MoveSelectionDialogPresenter>(services, scene));
        Bind<LevelSettingsWindowView>(services, scene);
        Bind<LevelSettingsWindowPresenter>(services, scene);
        Bind<LevelSelectionDialogView>(services, scene);
        Bind<LevelSelectionDialogPresenter>(services, scene);
        Bind<StatsPresenter>(services, scene);
        Bind<OfflineGameView>(services, scene);
        services.AddSingleton<IMatchHost>(Bind<OfflineGamePresenter>(services, scene));
        Bind<MenuView>(services, scene);
        var menu = Bind<MenuPresenter>(services, scene);
        services.AddSingleton<IMatchMenu>(menu);
        Bind<TitleBackView>(services, scene);
        Bind<TitleBackPresenter>(services, scene);
        Bind<LifeUIPresenter>(services, scene);
    }

    /// <summary>A quick match from the command line is already running: the title gives way to it.</summary>
    public void OnLoaded(Scene scene, GameAppOptions options)
    {
        // Stops the bobbing of each mascot in the scene, not just the title's, and does so whether
        // or not a match is running.
        if (options.StillMascot)
            foreach (var bob in scene.FindComponents<Match.MascotBob>()) bob.Enabled = false;
        // The pattern fails both when there is no match root and when it is inactive; in either
        // case the title stays.
        if (scene.Find(MatchScenePart.RootName) is not { ActiveSelf: true }) return;
        // The title hangs on its own canvas, while its camera, light and background lie under
        // another root, so both have to be put away. InstallBindings would already have thrown if
        // either component were missing.
        scene.FindComponent<MofuruReversiTitlePresenter>()!.Hide();
        scene.FindComponent<TitleScenePresenter>()!.SetActive(false);
    }

    private static T Bind<T>(IServiceCollection services, Scene scene) where T : class
    {
        // A missing component stops the set-up here with its type's name, instead of showing up
        // later as a failed injection. The search has to reach inactive objects, since the match
        // host is switched off before it is bound.
        var found = scene.FindComponent<T>() ?? throw new InvalidOperationException($"the menus have no {typeof(T).Name}");
        // Registered as a ready instance, so the container hands out the scene's own component and
        // neither creates nor disposes it.
        services.AddSingleton(found);
        return found;
    }

    /// <summary>
    /// Read while the title is being built, so the logo stays as chosen until the scene is built
    /// again.
    /// </summary>
    private static bool Japanese => Localize.GetDeviceLanguage() == Localization.Japanese;

    /// <summary>The title's own camera, light and paper background, switched off once a match starts.</summary>
    private static GameObject BuildTitleScene()
    {
        var root = new GameObject(TitleSceneName);
        var camera = new GameObject("Main Camera", root);
        camera.AddComponent<Camera>();
        var light = new GameObject("Directional Light", root);
        var background = new GameObject("Background", root, ui: true);
        background.RectTransform!.Stretch();
        // A canvas of its own at -10 keeps the paper under the title canvas at 0.
        background.AddComponent<Canvas>().SortOrder = BackgroundSortOrder;
        var paper = background.AddComponent<Image>();
        paper.Sprite = SpriteNames.Background;
        // The paper covers the whole canvas whatever its shape, at the price of being stretched.
        paper.PreserveAspect = false;
        paper.RaycastTarget = false;
        var presenter = root.AddComponent<TitleScenePresenter>();
        presenter.MainCamera = camera;
        presenter.Light = light;
        presenter.BackgroundImage = background;
        return root;
    }

    /// <summary>The strip at the top of the title and the menus: the player's hearts and the time to the next one.</summary>
    private static GameObject BuildTitleHeader(GameObject canvas)
    {
        // Boxes are placed by their centre in the parent's coordinates, counted from the top left:
        // a centre of 80 and a height of 160 cover 0 to 160.
        var header = Box(canvas, "TitleHeader", W / 2, 80, W, 160);
        var life = Box(header, "Life", 290, 80, 540, 120);
        var pill = Box(life, "Pill", 210, 60, 420, 110).AddComponent<Image>();
        pill.Color = Rgba.White.WithAlpha(0.85f);
        // Half of the pill's height of 110, which makes its ends full half circles.
        pill.CornerRadius = 55;
        pill.RaycastTarget = false;
        var heart = Picture(life, "Heart", SpriteNames.HeartFull, 60, 60, 72, 72);
        var view = life.AddComponent<LifeUIView>();
        view.Heart = heart;
        view.LifeText = Label(life, "LifeText", "x5", 150, 60, 100, 80, bold: true, align: TextAlign.MiddleLeft);
        // While a heart is on its way the time sits under a small "next heart in"; "Full" alone in the middle.
        view.NextHeartCaption = Label(life, "NextHeartCaption", "", 310, 34, 210, 44, size: SmallSize, color: Rgba.Hex("#7A5C48"));
        view.NextHeartCaption.GameObject.SetActive(false);
        view.LifeRecoverTime = Label(life, "LifeRecoverTime", "", 310, 60, 190, 70, size: SmallSize);
        view.RecoverButton = GlyphButton(life, "RecoverButton", "+", 480, 60, 120);
        life.AddComponent<LifeUIPresenter>();
        return header;
    }

    /// <summary>The title; its focus ring goes from START to the hearts' "+" (while it shows) and on to the buttons other parts add.</summary>
    private static GameObject BuildTitle(GameObject canvas, Button recover)
    {
        var title = Stretch(canvas, "Title");
        Picture(title, "Logo", Japanese ? SpriteNames.LogoJp : SpriteNames.LogoEn, W / 2, 420, 920, 380);
        Picture(title, "Mofuru", SpriteNames.Mofuru, W / 2, 960, 560, 560).GameObject.AddComponent<MascotBob>();
        var start = PillButton(title, "StartButton", Localize.Tr("スタート"), W / 2, 1400, 600);
        var version = Label(title, "VersionLabel", "", W / 2, 1660, 800, 56, size: SmallSize);
        version.GameObject.AddComponent<AppVersionView>().Label = version;

        title.AddComponent<MofuruReversiTitleView>().StartButton = start;
        title.AddComponent<MofuruReversiTitlePresenter>();
        // Esc has no button to press on the title; Enter presses START.
        Keys(title, back: null, forward: start);
        // The DialogKeys must be on the title before it can be looked up, so Keys runs first. The
        // "+" belongs to the header and not to the title, which is why the ring is spelled out
        // here.
        title.GetRequiredComponent<DialogKeys>().Ring = [start, recover];
        return title;
    }

    private static GameObject BuildModeDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "ModeDialog", 900, 1000, out var card);
        const float cx = 450;
        CardTitle(card, "あそびかたをえらんでね");
        var view = dialog.AddComponent<SelectionGameModeDialogView>();
        view.OffilineButton = PillButton(card, "OffilineButton", Localize.Tr("コンピュータとたいせん"), cx, 260, WideButton);
        view.OnlineButton = PillButton(card, "OnlineButton", Localize.Tr("オンラインたいせん"), cx, 410, WideButton);
        view.Offiline2PButton = PillButton(card, "Offiline2PButton", Localize.Tr("ふたりであそぶ"), cx, 560, WideButton);
        view.StatsButton = PillButton(card, "StatsButton", Localize.Tr("せいせき"), cx, 730, WideButton, primary: false);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), cx, 890, NarrowButton, primary: false);
        dialog.AddComponent<SelectionGameModeDialogPresenter>();
        // Esc presses the back button; the focus starts on the game against the computer, so Enter
        // alone leads there.
        Keys(dialog, view.BackButton, view.OffilineButton);
        return dialog;
    }

    private static void BuildMoveDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "MoveDialog", 900, 700, out var card);
        const float cx = 450;
        CardTitle(card, "先手か後手をえらんでね");
        var view = dialog.AddComponent<MoveSelectionDialogView>();
        view.FirstButton = PillButton(card, "FirstButton", Localize.Tr("先手（くろ）"), cx, 260, WideButton);
        view.SecondButton = PillButton(card, "SecondButton", Localize.Tr("後手（しろ）"), cx, 410, WideButton);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), cx, 590, NarrowButton, primary: false);
        dialog.AddComponent<MoveSelectionDialogPresenter>();
        // The focus starts on the first move, which plays black.
        Keys(dialog, view.BackButton, view.FirstButton);
    }

    private const int LevelColumns = 2;
    /// <summary>
    /// Two cells and one gap make the grid 2 * 400 + 40 = 840 wide; five rows of 160 make it 800
    /// high, enough for ten levels.
    /// </summary>
    private const float LevelCellWidth = 400, LevelCellGapX = 40, LevelRowPitch = 160;

    private static void BuildLevelWindow(GameObject canvas)
    {
        // Grown downwards for the Master choice: the level buttons stand where they always have.
        const float height = 1350, oldHeight = 1220;
        // The card is placed by its centre, so half of the added height is added to the centre as
        // well: 130 more height moves it down by 65, and the top edge stays where it was.
        var dialog = Dialog(canvas, "LevelWindow", 960, height, out var card, centerY: Canvas.ReferenceHeight / 2 + (height - oldHeight) / 2);
        CardTitle(card, "レベルをえらんでね");
        var view = dialog.AddComponent<LevelSettingsWindowView>();
        // Centred on 590 and 800 high, the grid covers 190 to 990 of the card, which leaves the
        // Master button at 1085 clear of it. The box is empty here, as the level buttons come from
        // the template later.
        view.Content = Box(card, "Content", 480, 590, 2 * LevelCellWidth + LevelCellGapX, 5 * LevelRowPitch);
        view.MasterButton = MasterButton(card, 480, 1085);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), 480, 1235, NarrowButton, primary: false);
        dialog.AddComponent<LevelSettingsWindowPresenter>().LevelButtonTemplate = LevelButtonTemplate();
        Keys(dialog, view.BackButton);
        // The level buttons do not exist yet, so none can be named as the forward button above;
        // the focus is set to go to the first one instead.
        dialog.GetRequiredComponent<DialogKeys>().FocusFirst = true;
    }

    /// <summary>
    /// BuildMasterStats writes the same plum and gold out as literals, so change them there too if
    /// the two are to match.
    /// </summary>
    private static readonly Rgba MasterFill = Rgba.Hex("#3B2A4A");
    private static readonly Rgba MasterGold = Rgba.Hex("#F2C14B");

    /// <summary>
    /// The Master choice under the ten levels, as wide as their grid: a deep plum pill with a gold
    /// rim, gold lettering and a crown at each end, so nobody takes it for one more level.
    /// </summary>
    private static Button MasterButton(GameObject card, float cx, float cy)
    {
        const float w = 2 * LevelCellWidth + LevelCellGapX, h = ButtonHeight;
        // Made with an empty caption, because the text is set below together with its colour and
        // weight.
        var button = PillButton(card, "MasterButton", "", cx, cy, w);
        var fill = button.GameObject.GetRequiredComponent<Image>();
        fill.Color = MasterFill;
        fill.OutlineColor = MasterGold;
        fill.OutlineWidth = 6;
        // Relies on PillButton naming its text child "Label"; under another name Find would give
        // nothing and the build would fail here.
        var label = button.GameObject.Find("Label")!.GetRequiredComponent<Text>();
        label.Value = Localize.Tr("マスター");
        label.Color = MasterGold;
        label.Bold = true;
        // Centred 24 above the lower edge and 32 high, the subtitle ends 8 above that edge.
        Label(button.GameObject, "Subtitle", Localize.Tr("さいきょうのあいて"), w / 2, h - 24, w - 240, 32, size: 26, color: Rgba.White.WithAlpha(0.85f));
        // Moves the main label to 12 above the middle, to make room for the subtitle under it.
        label.GameObject.RectTransform!.SetBox(w / 2, h / 2 - 12, w - 240, 60);
        // The crowns mirror each other, 90 in from either end: with a width of 840 they are
        // centred on 90 and 750.
        Picture(button.GameObject, "CrownLeft", SpriteNames.IconCrown, 90, h / 2, 96, 96);
        Picture(button.GameObject, "CrownRight", SpriteNames.IconCrown, w - 90, h / 2, 96, 96);
        return button;
    }

    /// <summary>One level button; each new one takes the next cell of a two-column grid, row by row.</summary>
    private static Prefab LevelButtonTemplate() => new("LevelButton", parent =>
    {
        // Counted before the new button is added, so the first gets 0. The parent must hold
        // nothing but level buttons, since any other child would shift the cells and the numbers
        // in the names.
        int index = parent!.Children.Count;
        // The column is the remainder by two. Index 3 gives 200 + 1 * 440 = 640, the right-hand
        // column.
        float cx = LevelCellWidth / 2 + index % LevelColumns * (LevelCellWidth + LevelCellGapX);
        // The division is between integers and drops the remainder before the pitch is applied, so
        // both buttons of a row get the same height: indexes 2 and 3 give 80 + 1 * 160 = 240. The
        // tenth button, index 9, lands on 720 and ends inside the grid's 800.
        float cy = LevelRowPitch / 2 + index / LevelColumns * LevelRowPitch;
        var button = PillButton(parent, "LevelButton" + (index + 1), "", cx, cy, LevelCellWidth);
        var view = button.GameObject.AddComponent<LevelButtonView>();
        view.LevelButton = button;
        view.LevelText = button.GameObject.Find("Label")!.GetRequiredComponent<Text>();
        button.GameObject.AddComponent<LevelButtonPresenter>();
        return button.GameObject;
    });

    private static void BuildLevelSelectionDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "LevelSelectionDialog", 900, 960, out var card);
        CardTitle(card, "レベルをえらんでね");
        var view = dialog.AddComponent<LevelSelectionDialogView>();
        // Four fixed levels at 250, 400, 550 and 700, which leaves the back button at 860 clear.
        // They are added in rising order, so index 0 in LevelButtons is level 1.
        for (int level = 1; level <= 4; level++)
            view.LevelButtons.Add(PillButton(card, "LevelButton" + level, "LEVEL " + level, 450, 100 + level * 150, WideButton));
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), 450, 860, NarrowButton, primary: false);
        dialog.AddComponent<LevelSelectionDialogPresenter>();
        Keys(dialog, view.BackButton);
        // Puts the focus on the first button when the dialog opens, as in the level window.
        dialog.GetRequiredComponent<DialogKeys>().FocusFirst = true;
    }

    /// <summary>The statistics overlay (the support screen has one too).</summary>
    internal static void BuildStats(GameObject canvas)
    {
        var dialog = Dialog(canvas, "StatsDialog", 900, 1200, out var card);
        CardTitle(card, "オンラインのせいせき");
        var view = dialog.AddComponent<StatsView>();
        // Rows in StatsView.ValueTextIndex order: battles, win rate, rating.
        string[] rows = ["たいせんすう", "しょうりつ", "レーティング"];
        var values = new List<Text>();
        for (int i = 0; i < rows.Length; i++)
        {
            // The rows stand at 240, 360 and 480. The last one, 90 high, ends at 525, above the
            // Master part that starts at 600; a fourth row would run into it.
            float y = 240 + i * 120;
            Label(card, "Caption" + i, Localize.Tr(rows[i]), 250, y, 400, 90, align: TextAlign.MiddleLeft);
            values.Add(Label(card, "Value" + i, "0", 660, y, 380, 90, bold: true, align: TextAlign.MiddleRight));
        }
        view.ValueTexts = values;
        BuildMasterStats(card, 600);
        view.CloseButton = PillButton(card, "CloseButton", Localize.Tr("とじる"), 450, 1090, NarrowButton, primary: false);
        dialog.AddComponent<StatsPresenter>();
        // Esc and Enter both press Close, the one button on the card.
        Keys(dialog, view.CloseButton, view.CloseButton);
    }

    /// <summary>The statistics card's Master part from <paramref name="top"/> down: a heading in the Master's colours and three rows.</summary>
    private static void BuildMasterStats(GameObject card, float top)
    {
        // The heading is 80 high and centred 40 below the top, so it begins exactly at the height
        // passed in.
        var heading = Box(card, "MasterHeading", 450, top + 40, 720, 80);
        var plate = heading.AddComponent<Image>();
        plate.Color = Rgba.Hex("#3B2A4A");
        plate.CornerRadius = 40;
        plate.RaycastTarget = false;
        Picture(heading, "Crown", SpriteNames.IconCrown, 56, 40, 64, 64);
        Label(heading, "MasterTitle", Localize.Tr("マスターとのせいせき"), 380, 40, 560, 60, size: 40, bold: true, color: Rgba.Hex("#F2C14B"));
        string[] rows = ["たいせんすう", "かち・まけ・ひきわけ", "しょうりつ"];
        var values = new Text[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // With a top of 600 the rows stand at 750, 850 and 950, and the last ends at 990,
            // clear of the Close button at 1090.
            float y = top + 150 + i * 100;
            Label(card, "MasterCaption" + i, Localize.Tr(rows[i]), 270, y, 440, 80, size: 40, align: TextAlign.MiddleLeft);
            values[i] = Label(card, "MasterValue" + i, "0", 680, y, 340, 80, bold: true, align: TextAlign.MiddleRight);
        }
        // Sits on the card and not on the dialog object that carries StatsView. The next line
        // hands out the texts by position, so it has to follow the order of the rows above.
        var view = card.AddComponent<MasterStatsView>();
        (view.BattleNum, view.Record, view.WinRate) = (values[0], values[1], values[2]);
    }

    private static void BuildMatchHost(GameObject canvas, Scene scene)
    {
        var host = Stretch(canvas, "OfflineGame");
        // Switched off before its components are added, so the host and its button stay hidden
        // until something turns it on.
        host.SetActive(false);
        var titleBack = PillButton(host, "TitleBackButton", Localize.Tr("タイトルにもどる"), W / 2, 1650, WideButton, primary: false);
        host.AddComponent<OfflineGameView>().TitleBackButton = titleBack;
        host.AddComponent<OfflineGamePresenter>().ReversiGameRoot = scene.Find(MatchScenePart.RootName)
            ?? throw new InvalidOperationException("the match part builds before the menus");
    }

    /// <summary>
    /// Used for the layout here and also passed to the view as RowPitch, so the view moves rows by
    /// the same step that placed them.
    /// </summary>
    private const float MenuRowPitch = 150;
    private const float MenuHeight = 830;

    private static void BuildMenu(GameObject canvas)
    {
        var dialog = Dialog(canvas, "Menu", 820, MenuHeight, out var card);
        const float cx = 410;
        CardTitle(card, "メニュー");
        var view = dialog.AddComponent<MenuView>();
        view.TitleBackButton = PillButton(card, "TitleBackButton", Localize.Tr("タイトルにもどる"), cx, 260, 640);
        // Built at the full width of 640, from 90 to 730, for when there is no hint beside it.
        view.UndoButton = PillButton(card, "UndoButton", Localize.Tr("待った"), cx, 260 + MenuRowPitch, 640, primary: false);
        // Against the computer the take-back's row is shared with the hint, each half of it.
        view.HintButton = PillButton(card, "HintButton", Localize.Tr("ヒント"), cx + 165, 260 + MenuRowPitch, 310, primary: false);
        // Off to begin with, as it covers 420 to 730 of a row that the undo button still fills.
        // The undo must shrink to the left half, 90 to 400, before both can show.
        view.HintButton.GameObject.SetActive(false);
        view.SoundSettingsButton = PillButton(card, "SoundSettingsButton", Localize.Tr("サウンド設定"), cx, 260 + 2 * MenuRowPitch, 640, primary: false);
        view.SuspendButton = PillButton(card, "SuspendButton", Localize.Tr("中断"), cx, 260 + 2 * MenuRowPitch, 640, primary: false);
        // Stands in the same place as the sound settings button, so just one of the two may be on;
        // the sound settings start out visible.
        view.SuspendButton.GameObject.SetActive(false);
        view.CloseButton = PillButton(card, "CloseButton", Localize.Tr("とじる"), cx, 260 + 2 * MenuRowPitch + 160, NarrowButton, primary: false);
        view.Card = card.RectTransform;
        // The view is given the rows under the undo and the card itself, so it can change the
        // layout without knowing the numbers used here.
        view.RowsBelowUndo = [view.SoundSettingsButton.GameObject.RectTransform!, view.CloseButton.GameObject.RectTransform!];
        view.RowPitch = MenuRowPitch;
        dialog.AddComponent<MenuPresenter>();
        // Back to the title ends the match: the ring starts on Close, never on that.
        Keys(dialog, view.CloseButton, view.CloseButton);
    }

    private static void BuildTitleBack(GameObject canvas)
    {
        // As tall as the menu card it opens over, and wider, so none of the menu shows round its edges.
        var dialog = Dialog(canvas, "TitleBack", 860, MenuHeight, out var card);
        var view = dialog.AddComponent<TitleBackView>();
        // The Japanese and the English caption lie on the same spot, so one has to be switched off
        // before the dialog is shown. The view holds both for that.
        view._captionJp = Picture(card, "CaptionJp", SpriteNames.CaptionTitleBackJp, 430, 300, 760, 260).GameObject;
        view._captionEn = Picture(card, "CaptionEn", SpriteNames.CaptionTitleBackEn, 430, 300, 760, 260).GameObject;
        // The key comes from TitleBackView, so the first text and anything the view sets from that
        // key stay the same. The label starts hidden.
        view.OnlineWarning = Label(card, "OnlineWarning", Localize.Tr(TitleBackView.OnlineWarningKey), 430, 500, 760, 110, size: 44, maxLines: 2);
        view.OnlineWarning.GameObject.SetActive(false);
        view.YesButton = PillButton(card, "YesButton", Localize.Tr("はい"), 230, 650, 340);
        view.NoButton = PillButton(card, "NoButton", Localize.Tr("いいえ"), 630, 650, 340, primary: false);
        dialog.AddComponent<TitleBackPresenter>();
        // Yes ends the match: Enter on the question keeps it going.
        Keys(dialog, view.NoButton, view.NoButton);
    }

    /// <summary>During a match Esc opens the menu and the other keys play on the board; on the result screen Enter is its OK.</summary>
    private static void AddMatchKeys(Scene scene)
    {
        // The header belongs to the match part. Without one the match simply gets no keys, and the
        // rest of the build goes on.
        if (scene.FindComponent<HeaderMenuView>() is { } header)
        {
            Keys(header.GameObject, header.MenuButton);
            var keys = header.GameObject.GetRequiredComponent<DialogKeys>();
            // The header is not a dialog: moving a focus ring over it would use up the very keys
            // that the board needs.
            keys.Navigable = false;
            // Keys that the header does not use itself are passed to the cursor's handler; without
            // a cursor they are left unhandled here.
            if (scene.FindComponent<BoardCursor>() is { } cursor) keys.OtherKeys = cursor.HandleKey;
        }
        // No back button is given, so Esc cannot press anything on the result screen.
        if (scene.FindComponent<ResultView>() is { } result)
            Keys(result.GameObject, back: null, forward: result.OkButton);
    }
}
