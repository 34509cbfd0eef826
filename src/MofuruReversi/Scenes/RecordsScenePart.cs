/*
 * Builds the game list, the replay viewer and the notice on one canvas, then hangs the buttons
 * that open the list on the title and result screens. Build needs the title presenter and the key
 * router to be in the scene already and throws without them, while a missing result screen merely
 * means no buttons there. The builders create objects and hand the references to the screen
 * components, which start with blank texts and hidden rows, cells and bars. InstallBindings runs
 * after Build, since it finds those components in the scene and registers them as singletons.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Records;
using static MofuruReversi.Framework.Ui.UiFactory;
using static MofuruReversi.Scenes.DialogFactory;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Scenes;

/// <summary>
/// The kept games: the title's "Games" button, the result screen's Games and Copy buttons, the
/// game list, the replay viewer with its level choice for playing on, and the notice line, on a
/// canvas above the menus. In the wide layout the viewer puts its board at the left and the move
/// list and graph at the right.
/// </summary>
public sealed class RecordsScenePart : IScenePart
{
    public const string CanvasName = "RecordsCanvas";
    /// <summary>
    /// Lower than the 300 of the sound settings and outreach canvases and the 350 of the save
    /// notice, so those cover the records when they overlap.
    /// </summary>
    public const int SortOrder = 250;

    private const float W = Canvas.ReferenceWidth;
    /// <summary>
    /// BoardLeft is the left edge of square 0: 540 - 4 * 92 = 172. The 540 has to equal W / 2,
    /// because the frame is centred on W / 2 while the row and column labels are placed from
    /// BoardLeft.
    /// </summary>
    private const float Cell = 92, BoardLeft = 540 - 4 * Cell, BoardTop = 130;
    private const int ListRows = 9;

    private static readonly Rgba Paper = Rgba.Hex("#FFF6E5");
    private static readonly Rgba Felt = Rgba.Hex("#2E7D4F");

    /// <summary>
    /// The list gets its viewer before any button can open it, and the title and result buttons
    /// share that one list. The lookups below depend on the menus having been built earlier.
    /// </summary>
    public void Build(Scene scene, GameAppOptions options)
    {
        var canvas = CanvasRoot(CanvasName, SortOrder);
        var list = BuildList(canvas);
        var viewer = BuildViewer(canvas);
        list.Viewer = viewer;
        var notice = BuildNotice(canvas);
        _ = notice;

        var title = scene.FindComponent<MofuruReversiTitlePresenter>()
            ?? throw new InvalidOperationException("the menus build before the records");
        var games = PillButton(title.GameObject, "GamesButton", Localize.Tr("きろく"), 790, 80, 240, primary: false);
        games.GameObject.AddComponent<RecordsButton>().List = list;
        var titleKeys = title.GameObject.GetRequiredComponent<DialogKeys>();
        // Appending puts the button after those already in the ring, so the order in which parts
        // build decides the focus order. A title without a ring is passed over, but one without
        // DialogKeys has already thrown.
        titleKeys.Ring?.Add(games);

        // Sits on the canvas object, which stays switched on, not on the list or viewer, whose
        // roots start switched off.
        var shortcuts = canvas.AddComponent<TranscriptShortcuts>();
        shortcuts.Router = scene.FindComponent<DialogKeyRouter>() ?? throw new InvalidOperationException("no key router");
        shortcuts.TitleKeys = titleKeys;
        shortcuts.Viewer = viewer;
        // With no result screen, ResultKeys is left unset and the Games and Copy buttons there are
        // not made; the title button and the shortcuts still are.
        if (scene.FindComponent<Dialogs.ResultView>() is { } result)
        {
            shortcuts.ResultKeys = result.GameObject.GetComponent<DialogKeys>();
            var resultGames = PillButton(result.ResultWindow, "GamesButton", Localize.Tr("きろく"), 150, 1150, 200, primary: false);
            resultGames.GameObject.AddComponent<RecordsButton>().List = list;
            var copy = PillButton(result.ResultWindow, "CopyButton", Localize.Tr("コピー"), 930, 1150, 200, primary: false);
            copy.GameObject.AddComponent<CopyMatchButton>();
        }
    }

    /// <summary>
    /// A component that Build did not create comes back null, and AddSingleton throws on a null
    /// instance, so a missing screen fails here and not at first use. The list and viewer roots
    /// start switched off, so the lookup has to reach inactive objects.
    /// </summary>
    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        var notice = scene.FindComponent<RecordNotice>()!;
        services.AddSingleton(notice);
        // The factory runs when TranscriptClipboard is first resolved, so IClipboard may be
        // registered later than this. GetService gives null where there is none, and that null is
        // passed on.
        services.AddSingleton(sp => new TranscriptClipboard(sp.GetService<IClipboard>(), notice));
        services.AddSingleton(scene.FindComponent<GameListScreen>()!);
        services.AddSingleton(scene.FindComponent<ReplayViewer>()!);
    }

    /// <summary>
    /// Makes the root that the list and the viewer each fill with their own content. It is returned
    /// switched off, so whatever is added under it stays hidden until the root is switched on.
    /// </summary>
    private static GameObject Screen(GameObject canvas, string name)
    {
        var root = Stretch(canvas, name);
        var paper = root.AddComponent<Image>();
        paper.Sprite = SpriteNames.Background;
        paper.PreserveAspect = false;
        paper.Color = Rgba.White;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Creates a fixed set of nine row objects with blank texts. Index i in Rows, RowFills,
    /// RowDates, RowResults and RowOpponents means the same row, so each pass of the loop must add
    /// exactly one entry to each list.
    /// </summary>
    private static GameListScreen BuildList(GameObject canvas)
    {
        var root = Screen(canvas, "GameList");
        Label(root, "TitleText", Localize.Tr("きろく"), W / 2, 110, 600, 100, size: TitleSize, bold: true);
        var page = Label(root, "PageText", "", 930, 110, 260, 60, size: SmallSize, align: TextAlign.MiddleRight);
        // Box takes a centre, so adding half the height puts the top edge at 225, whatever
        // RowPitch is.
        var viewport = Box(root, "Rows", W / 2, 225 + ListRows * GameListScreen.RowPitch / 2, 1000, ListRows * GameListScreen.RowPitch);
        var screen = root.AddComponent<GameListScreen>();
        // The rows' area takes the drag; the rows themselves are buttons on it.
        var area = viewport.AddComponent<Image>();
        area.Color = Rgba.Transparent;
        var drag = viewport.AddComponent<ListDragArea>();
        drag.List = screen;
        for (int i = 0; i < ListRows; i++)
        {
            // Row centres sit half a pitch in: row 0 at 0.5 and row 8 at 8.5 pitches, which fills
            // the viewport's 9 exactly. The box is 14 shorter than the pitch, leaving that much
            // gap between rows.
            float y = GameListScreen.RowPitch * (i + 0.5f);
            var row = Box(viewport, "Row" + i, 500, y, 1000, GameListScreen.RowPitch - 14);
            var fill = row.AddComponent<Image>();
            fill.Color = Rgba.White;
            fill.CornerRadius = 24;
            fill.ShadowOffset = 4;
            fill.OutlineWidth = 6;
            // The outline has its width but no visible colour, so setting the colour alone is
            // enough to mark a row.
            fill.OutlineColor = Rgba.Transparent;
            screen.Rows.Add(row.AddComponent<Button>());
            screen.RowFills.Add(fill);
            screen.RowDates.Add(Label(row, "DateText", "", 270, 40, 500, 56, size: SmallSize, align: TextAlign.MiddleLeft));
            screen.RowResults.Add(Label(row, "ResultText", "", 730, 40, 500, 60, size: 40, bold: true, align: TextAlign.MiddleRight));
            screen.RowOpponents.Add(Label(row, "OpponentText", "", 500, 96, 960, 56, size: SmallSize, align: TextAlign.MiddleLeft));
            row.SetActive(false);
        }
        screen.Viewport = viewport;
        screen.PageText = page;
        screen.EmptyText = Label(root, "EmptyText", Localize.Tr("まだきろくがありません"), W / 2, 800, 900, 100);
        screen.BackButton = PillButton(root, "BackButton", Localize.Tr("もどる"), 300, 1680, 400, primary: false);
        screen.PasteButton = PillButton(root, "PasteButton", Localize.Tr("はりつけ"), 780, 1680, 400);
        // Keys has to come first: it attaches the DialogKeys that the next line fetches and makes
        // non-navigable.
        Keys(root, screen.BackButton);
        root.GetRequiredComponent<DialogKeys>().Navigable = false;
        return screen;
    }

    /// <summary>
    /// Splits the screen into two panels whose children use panel-local coordinates, so
    /// ViewerWideLayout can rearrange the screen through two rectangles. New content belongs in one
    /// of the panels, or it will not move with them.
    /// </summary>
    private static ReplayViewer BuildViewer(GameObject canvas)
    {
        var root = Screen(canvas, "GameViewer");
        var viewer = root.AddComponent<ReplayViewer>();
        // The panel covers 0 to 1160 from the top and the side panel 1160 to 1760, so the two meet
        // without overlap. Changing one height means moving the other's centre.
        var boardPanel = Box(root, "BoardPanel", W / 2, 580, W, 1160);
        var side = Box(root, "SidePanel", W / 2, 1460, W, 600);
        var wide = root.AddComponent<ViewerWideLayout>();
        wide.BoardPanel = boardPanel.RectTransform!;
        wide.SidePanel = side.RectTransform!;

        viewer.TitleText = Label(boardPanel, "TitleText", "", W / 2, 60, 1020, 70, size: SmallSize, bold: true);
        BuildBoard(boardPanel, viewer);
        viewer.CountsText = Label(boardPanel, "CountsText", "", 250, 958, 420, 60, size: 44, bold: true);
        viewer.MoveText = Label(boardPanel, "MoveText", "", 720, 958, 600, 60, size: 40);
        viewer.LossText = Label(boardPanel, "LossText", "", W / 2, 1012, 1000, 52, size: 38, color: Rgba.Hex("#C0392B"));
        viewer.FirstButton = PillButton(boardPanel, "FirstButton", "<<", 240, 1100, 190, primary: false);
        viewer.BackButton = PillButton(boardPanel, "BackButton", "<", 440, 1100, 190);
        viewer.ForwardButton = PillButton(boardPanel, "ForwardButton", ">", 640, 1100, 190);
        viewer.LastButton = PillButton(boardPanel, "LastButton", ">>", 840, 1100, 190, primary: false);

        var moves = Box(side, "Moves", W / 2, 190, 980, 360);
        for (int i = 0; i < ReplayViewer.MaxMoves; i++)
        {
            var cell = Box(moves, "Move" + (i + 1), 49 + (i % 10) * 98, 22 + (i / 10) * 44, 92, 40);
            var fill = cell.AddComponent<Image>();
            fill.CornerRadius = 10;
            fill.OutlineColor = Rgba.Hex("#D8D4CC");
            fill.OutlineWidth = 2;
            viewer.MoveCells.Add(cell.AddComponent<Button>());
            viewer.MoveCellFills.Add(fill);
            viewer.MoveCellTexts.Add(Label(cell, "Label", "", 46, 20, 88, 36, size: 28, bold: true));
            cell.SetActive(false);
        }

        var graph = Box(side, "Graph", W / 2, 450, 960, 150);
        var back = graph.AddComponent<Image>();
        back.Color = Rgba.White.WithAlpha(0.7f);
        back.CornerRadius = 12;
        back.RaycastTarget = false;
        var zero = Picture(graph, "ZeroLine", null, 480, 75, 960, 2);
        zero.Color = Rgba.Hex("#4A3426").WithAlpha(0.4f);
        viewer.ZeroLine = zero.GameObject;
        // Leaves a margin of 10 at the sides and 8 above and below inside the 960 by 150 graph.
        // Its middle, 8 + 67 = 75, is the height of the zero line, so the two have to change
        // together.
        viewer.GraphArea = new UiRect(10, 8, 940, 134);
        // One bar more than there are move cells, because a game of n moves passes through n + 1
        // positions, counting the one before the first move. The bars start hidden with a token
        // size and place.
        viewer.Bars = new Image[ReplayViewer.MaxMoves + 1];
        for (int k = 0; k < viewer.Bars.Length; k++)
        {
            viewer.Bars[k] = Picture(graph, "Bar" + k, null, 0, 0, 4, 4);
            viewer.Bars[k].GameObject.SetActive(false);
        }
        viewer.GraphMarker = Picture(graph, "CurrentMove", null, 0, 75, 6, 160);
        viewer.GraphMarker.Color = Primary.WithAlpha(0.75f);
        viewer.GraphMarker.CornerRadius = 3;
        viewer.GraphScale = Label(graph, "ScaleText", "", 80, 22, 140, 36, size: 28, align: TextAlign.MiddleLeft);
        Label(side, "GraphCaption", Localize.Tr("よそう（くろ-しろ）"), W / 2, 545, 960, 40, size: 28);

        var progress = Box(graph, "Progress", 480, 75, 900, 120);
        viewer.Progress = progress;
        viewer.ProgressText = Label(progress, "ProgressText", "", 450, 30, 880, 50, size: 34);
        var track = Box(progress, "Track", 450, 88, 860, 40).AddComponent<Image>();
        track.Color = Rgba.Hex("#E6CDB4");
        track.CornerRadius = 20;
        track.RaycastTarget = false;
        viewer.ProgressFill = Picture(track.GameObject, "Fill", null, 0, 20, 1, 40);
        viewer.ProgressFill.Color = Primary;
        viewer.ProgressFill.CornerRadius = 20;
        // Has to equal the width of Track above, as the fill's full length; the fill itself starts
        // 1 wide.
        viewer.ProgressWidth = 860;

        viewer.CopyButton = PillButton(side, "CopyButton", Localize.Tr("コピー"), 140, 640, 240, primary: false);
        viewer.ContinueButton = PillButton(side, "ContinueButton", Localize.Tr("ここからつづける"), 540, 640, 500);
        viewer.CloseButton = PillButton(side, "CloseButton", Localize.Tr("もどる"), 940, 640, 240, primary: false);
        Keys(root, viewer.CloseButton);
        root.GetRequiredComponent<DialogKeys>().Navigable = false;

        // A child of the viewer's root, so hiding the viewer hides this dialog too. It has its own
        // keys with its own back button.
        var dialog = Dialog(root, "ContinueDialog", 900, 1240, out var card);
        CardTitle(card, "レベルをえらんでね");
        for (int level = 1; level <= 10; level++)
        {
            int i = level - 1;
            viewer.LevelButtons.Add(PillButton(card, "LevelButton" + level, "LEVEL " + level, 245 + (i % 2) * 410, 230 + (i / 2) * 150, 380));
        }
        // The Master search too, as in the level window (its computer plays the strongest).
        viewer.LevelButtons.Add(PillButton(card, "MasterButton", Localize.Tr("マスター"), 450, 990, 790));
        viewer.ContinueBackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), 450, 1140, 420, primary: false);
        Keys(dialog, viewer.ContinueBackButton);
        viewer.ContinueDialog = dialog;
        return viewer;
    }

    /// <summary>
    /// Nests felt in frame and squares in felt, so squares and marks share the felt's coordinates,
    /// while the edge labels are placed in the panel's. The felt is 736 wide and the frame 20 wider
    /// on each side.
    /// </summary>
    private static void BuildBoard(GameObject panel, ReplayViewer viewer)
    {
        var frame = Box(panel, "Board", W / 2, BoardTop + 4 * Cell, 8 * Cell + 40, 8 * Cell + 40).AddComponent<Image>();
        frame.Color = Rgba.Hex("#8A5A2B");
        frame.CornerRadius = 18;
        frame.ShadowOffset = 6;
        frame.RaycastTarget = false;
        var felt = Box(frame.GameObject, "Felt", 4 * Cell + 20, 4 * Cell + 20, 8 * Cell, 8 * Cell).AddComponent<Image>();
        felt.Color = Rgba.Hex("#1E5234");
        felt.RaycastTarget = false;
        var disks = new Image[64];
        // Centre of a square within the felt, x counting to the right and z downwards: x = 3, z =
        // 4 gives 322 and 414.
        Vector2 Local(int x, int z) => new(Cell * x + Cell / 2, Cell * z + Cell / 2);
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                var c = Local(x, z);
                // Four units smaller than the cell, so the darker felt shows between squares as
                // grid lines.
                var square = Picture(felt.GameObject, Notation.Name(new Engine.Position(x, z)), null, c.X, c.Y, Cell - 4, Cell - 4);
                square.Color = (x + z) % 2 == 0 ? Rgba.Hex("#34895A") : Rgba.Hex("#2F8052");
                // The index runs down a column first: x = 3, z = 4 is 28. Whoever reads Disks must
                // use the same x * 8 + z. Disks start hidden, with the black sprite as a first
                // value.
                disks[x * 8 + z] = Picture(square.GameObject, "Disk", SpriteNames.DiskBlack, (Cell - 4) / 2, (Cell - 4) / 2, Cell * 0.84f, Cell * 0.84f);
                disks[x * 8 + z].GameObject.SetActive(false);
            }
        for (int i = 0; i < 8; i++)
        {
            // Placed outside the frame, which ends at BoardTop + 8 * Cell + 20. Column 0 is
            // centred at 172 + 46 = 218.
            Label(panel, "Column" + Notation.ColumnLabel(i), Notation.ColumnLabel(i).ToString(), BoardLeft + Cell * i + Cell / 2, BoardTop + 8 * Cell + 44, 60, 40, size: 30, bold: true);
            Label(panel, "Row" + Notation.RowLabel(i), Notation.RowLabel(i).ToString(), BoardLeft - 44, BoardTop + Cell * i + Cell / 2, 40, 60, size: 30, bold: true);
        }
        viewer.Disks = disks;
        viewer.LastMark = Picture(felt.GameObject, "LastMoveMark", null, 0, 0, 24, 24);
        viewer.LastMark.Color = Rgba.Hex("#F25C3B");
        viewer.LastMark.CornerRadius = 12;
        viewer.LastMark.GameObject.SetActive(false);
        viewer.BestMark = Picture(felt.GameObject, "BestMoveMark", null, 0, 0, Cell - 14, Cell - 14);
        viewer.BestMark.Color = Rgba.Transparent;
        viewer.BestMark.OutlineColor = Rgba.Hex("#FFE08A");
        viewer.BestMark.OutlineWidth = 8;
        // Half the side turns the square outline into a ring, and the transparent fill keeps the
        // disk or square under it visible.
        viewer.BestMark.CornerRadius = (Cell - 14) / 2;
        viewer.BestMark.GameObject.SetActive(false);
        // The viewer gets the very function that placed the squares, so marks, being children of
        // the felt, can be set to its result directly.
        viewer.SquareCenter = Local;
    }

    private static RecordNotice BuildNotice(GameObject canvas)
    {
        var holder = Box(canvas, "RecordNotice", W / 2, 1560, W, 110);
        var plate = Box(holder, "Plate", W / 2, 55, 900, 100);
        var fill = plate.AddComponent<Image>();
        fill.Color = Rgba.Hex("#4A3426").WithAlpha(0.92f);
        fill.CornerRadius = 50;
        fill.RaycastTarget = false;
        var label = Label(plate, "MessageText", "", 450, 50, 860, 80, size: 40, bold: true, color: Rgba.White);
        plate.SetActive(false);
        // The component goes on the holder, which stays switched on; hiding the notice switches
        // off the plate alone, not the object that carries RecordNotice.
        var notice = holder.AddComponent<RecordNotice>();
        notice.Plate = plate;
        notice.Label = label;
        return notice;
    }
}
