using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The match in the main scene: the "ReversiGame" root (switched off until a match starts) with
/// the 3-D board, the header, the mascot and the result screen; beside it the sound manager.
/// The banner strip at the bottom is the ads' part. Layout in 1080 × 1920 canvas units: header 0–180, board 220–1300,
/// mascot 1340–1700, banner 1760–1920.
/// </summary>
public sealed class MatchScenePart : IScenePart
{
    /// <summary>
    /// A lookup key as well as a name: StartMatch, the menus' OnLoaded and their match host find
    /// the root through it.
    /// </summary>
    public const string RootName = "ReversiGame";

    /// <summary>The canvas region the board camera draws into.</summary>
    public static readonly UiRect BoardViewport = new(60, 220, 960, 1080);

    /// <summary>The turn badge's box, centred in the header's score zone.</summary>
    public const float TurnBadgeWidth = 340, TurnBadgeHeight = 150, ScoreCenterX = 374;

    public const int MatchCanvasSortOrder = 0;
    /// <summary>
    /// Above the match canvas at 0, so the result covers the header and the mascot strip, and below
    /// the menus' dialogs at 100, so those still open over a result.
    /// </summary>
    public const int ResultCanvasSortOrder = 10;

    private static readonly Rgba Felt = Rgba.Hex("#2E7D4F");
    private static readonly Rgba SquareA = Rgba.Hex("#34895A");
    private static readonly Rgba SquareB = Rgba.Hex("#2F8052");
    private static readonly Rgba GridLine = Rgba.Hex("#1E5234");
    private static readonly Rgba Highlight = Rgba.Hex("#FFE08A");
    private static readonly Rgba KeyCursor = Rgba.Hex("#F29B4B");
    private static readonly Rgba Wood = Rgba.Hex("#8A5A2B");
    private static readonly Rgba WoodTop = Rgba.Hex("#B07A43");
    private static readonly Rgba DarkDisk = Rgba.Hex("#1F1F24");
    private static readonly Rgba LightDisk = Rgba.Hex("#F7F5F0");
    private static readonly Rgba LastMove = Rgba.Hex("#F25C3B");
    private static readonly Rgba HintGlow = Rgba.Hex("#CFE8FF");
    private static readonly Rgba MasterPlum = Rgba.Hex("#3B2A4A");
    private static readonly Rgba MasterGold = Rgba.Hex("#F2C14B");

    public void Build(Scene scene, GameAppOptions options)
    {
        new GameObject(SoundManager.Tag).AddComponent<SoundManager>();

        var root = new GameObject(RootName);
        root.SetActive(false);
        var manager = root.AddComponent<ReversiGameManager>();
        root.AddComponent<OnlineRelay>();
        var presenter = root.AddComponent<ReversiPresenter>();
        var cursor = root.AddComponent<BoardCursor>();
        root.AddComponent<MasterPlayer>();
        // Before the squares, so they show the hint (or its end) in the frame it changes.
        var hint = root.AddComponent<HintPresenter>();
        cursor.Hint = hint;

        var camera = BuildCamera(root);
        manager.squares = BuildBoard(root, out var disks);
        manager.diskParent = disks;
        manager.disk = DiskPrefab();
        BuildLastMoveMark(root);
        BuildHintMark(hint, root);

        var canvas = new GameObject("MatchCanvas", root, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = MatchCanvasSortOrder;
        canvas.RectTransform!.Stretch();
        BuildHeader(canvas, presenter);
        BuildMatchTags(canvas, root);
        cursor.PassButton = presenter.passButton;
        BuildPassNotice(canvas);
        var mascot = BuildMascot(canvas);

        var resultCanvas = new GameObject("ResultCanvas", root, ui: true);
        resultCanvas.AddComponent<Canvas>().SortOrder = ResultCanvasSortOrder;
        resultCanvas.RectTransform!.Stretch();
        BuildResult(resultCanvas, mascot);

        var wide = new GameObject("MatchLayout").AddComponent<MatchWideLayout>();
        wide.BoardCamera = camera;
        wide.MatchRoot = root;
        wide.PortraitBoardViewport = BoardViewport;
        wide.PortraitFieldOfView = camera.FieldOfViewDegrees;
        wide.Containers.Add(canvas);
        wide.Containers.Add(resultCanvas.Find("ResultScreen/ResultWindow")!);
        wide.Containers.Add(resultCanvas.Find("ResultBoard")!);
        wide.CanvasNames.UnionWith([AdScenePart.BannerCanvasName, Framework.Ads.TestAdNetwork.BannerObjectName]);
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        // One match per scene load: a new match (play again, back to the title) loads the scene anew.
        services.AddSingleton<MatchSession>();
        services.AddSingleton<IMatchProgress>(Bind<ReversiGameManager>(services, scene));
        Bind<ReversiPresenter>(services, scene);
        Bind<TurnUIPresenter>(services, scene);
        Bind<TurnUIView>(services, scene);
        Bind<HeaderMenuPresenter>(services, scene);
        Bind<HeaderMenuView>(services, scene);
        Bind<TalkUI>(services, scene);
        Bind<TalkUIView>(services, scene);
        services.AddSingleton<IResultScreen>(Bind<ResultPresenter>(services, scene));
        Bind<ResultView>(services, scene);
        Bind<ResultBoardPresenter>(services, scene);
        Bind<HintPresenter>(services, scene);
        Bind<MasterPlayer>(services, scene);
    }

    /// <summary>A quick match from the command line starts at once, with the settings the menus would write.</summary>
    public void OnLoaded(Scene scene, GameAppOptions options)
    {
        // Both paths below write to the settings without a check, so the instance has to exist
        // before a scene is loaded.
        var settings = ReversiGameSettings.Instance!;
        if (settings.PlayAgain)
        {
            // "Play again" on the result: the same settings, straight into the match.
            settings.PlayAgain = false;
            // The flag is cleared before the start, so the next load does not begin yet another
            // match. Returning here also leaves TakeQuickMatch uncalled, so a quick match is not
            // used up by a replay.
            StartMatch(scene);
            return;
        }
        // Succeeds once, and just when a kind was chosen; later loads leave here and the menus
        // stay up.
        if (!options.TakeQuickMatch(out var kind)) return;
        switch (kind)
        {
            // GameMode and GameMod go in pairs: black is PlayerVSAI with Single, white is
            // PlayerVSAI_PlayerWhite with Double.
            case QuickMatchKind.PlayBlack:
                settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSAI;
                settings.GameMod = GameMod.Single;
                settings.IsContinue = false;
                break;
            case QuickMatchKind.PlayWhite:
                settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite;
                settings.GameMod = GameMod.Double;
                settings.IsContinue = false;
                break;
            case QuickMatchKind.TwoPlayers:
                settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
                break;
            default:
                // None cannot arrive here, since TakeQuickMatch returns false for it; this catches
                // a new QuickMatchKind that was given no case.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a quick match");
        }
        // Shared by the kinds above. IsOnline is cleared so that a value left by an earlier online
        // game does not carry over into this match.
        settings.Level = options.Level;
        settings.IsOnline = false;
        StartMatch(scene);
    }

    private static void StartMatch(Scene scene)
    {
        scene.Find(RootName)!.SetActive(true);
        ReversiGameManager.instance!.Initialize();
        // "Continue from here" in the replay viewer: the match picks up where the shown game stood.
        var settings = ReversiGameSettings.Instance!;
        if (settings.StartMoves is { } opening)
        {
            settings.StartMoves = null;
            ReversiGameManager.instance!.StartFrom(opening);
        }
    }

    /// <summary>
    /// Fails while the scene is being set up, naming the missing type, instead of later when
    /// something asks for it. The search has to reach switched-off objects, since the match root is
    /// still off at this point.
    /// </summary>
    private static T Bind<T>(IServiceCollection services, Scene scene) where T : class
    {
        var found = scene.FindComponent<T>() ?? throw new InvalidOperationException($"the match has no {typeof(T).Name}");
        services.AddSingleton(found);
        return found;
    }

    /// <summary>
    /// The tilt turns the distance into a height and a step back: 23 × cos 15° ≈ 22.2 up and 23 ×
    /// sin 15° ≈ 6.0 towards +Z. Looking at the origin with -Z as up puts low z at the top of the
    /// screen, which is why BuildFrame calls the -Z side "Far".
    /// </summary>
    private static Camera BuildCamera(GameObject root)
    {
        var o = new GameObject("BoardCamera", root);
        var camera = o.AddComponent<Camera>();
        camera.Viewport = BoardViewport;
        camera.FieldOfViewDegrees = 28;
        // Seen from the player's side, tilted 15° from straight above.
        const float distance = 23f;
        float tilt = 15 * MathF.PI / 180;
        o.Transform.LocalPosition = new Vector3(0, distance * MathF.Cos(tilt), distance * MathF.Sin(tilt));
        camera.LookAt(Vector3.Zero, -Vector3.UnitZ);
        return camera;
    }

    private static Square[] BuildBoard(GameObject root, out GameObject disks)
    {
        var board = new GameObject("Board", root);
        // The layers are stacked by tiny height steps: the felt's top is at 0, the grid at 0.001
        // and the squares at 0.002. At equal heights the surfaces would compete for the same
        // pixels.
        Block(board, "Felt", new Vector3(0, -0.1f, 0), new Vector3(8.4f, 0.2f, 8.4f), new Material("felt", Felt));
        var grid = new GameObject("Grid", board);
        grid.Transform.LocalPosition = new Vector3(0, 0.001f, 0);
        grid.Transform.LocalScale = new Vector3(8.04f, 1, 8.04f);
        grid.AddComponent<MeshRenderer>().Mesh = MeshKind.Quad;
        grid.GetComponent<MeshRenderer>()!.Material = new Material("grid", GridLine);
        BuildFrame(board);

        var squaresRoot = new GameObject("Squares", board);
        var squares = new List<Square>(64);
        // The x loop is the outer one, so square (x, z) lands at index x * 8 + z; for example x =
        // 2, z = 3 is at 19. Swapping the loops would keep 64 squares but change which one each
        // index means.
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
                squares.Add(BuildSquare(squaresRoot, x, z));
        disks = new GameObject("Disks", board);
        return squares.ToArray();
    }

    private static void BuildFrame(GameObject board)
    {
        var frame = new GameObject("Frame", board);
        var wood = new Material("wood", Wood, WoodTop);
        var top = new Material("wood_top", WoodTop);
        const float inner = 4.2f, width = 0.5f, length = 9.4f;
        // Centre line of a frame bar: the felt reaches 4.2 from the middle and a bar is 0.5 wide,
        // so c = 4.45. The far and near bars are 9.4 long, which is 2 × (4.2 + 0.5), and cover the
        // corners; the side bars are shorter by two widths, 8.4, and fit between them.
        float c = inner + width / 2;
        var sides = new (string Name, Vector3 Pos, Vector3 Size)[]
        {
            ("Far", new Vector3(0, 0, -c), new Vector3(length, 0.36f, width)),
            ("Near", new Vector3(0, 0, c), new Vector3(length, 0.36f, width)),
            ("Left", new Vector3(-c, 0, 0), new Vector3(width, 0.36f, length - 2 * width)),
            ("Right", new Vector3(c, 0, 0), new Vector3(width, 0.36f, length - 2 * width)),
        };
        foreach (var (name, pos, size) in sides)
        {
            // A bar 0.36 high centred at -0.02 has its top at 0.16. The strip, 0.01 high and
            // centred at 0.165, rests exactly on it, so a new bar height needs a new strip height
            // too.
            Block(frame, name, pos with { Y = -0.02f }, size, wood);
            // A lighter strip along the top edge catches the light.
            Block(frame, name + "Top", pos with { Y = 0.165f }, size with { Y = 0.01f }, top);
        }
    }

    /// <summary>
    /// The box mesh takes its dimensions from the local scale, so size is the full width, height
    /// and depth around position.
    /// </summary>
    private static void Block(GameObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshKind.Box;
        r.Material = material;
    }

    private static Square BuildSquare(GameObject parent, int x, int z)
    {
        const float tile = 0.94f;
        var o = new GameObject($"Square{x}{z}", parent);
        o.Transform.LocalPosition = new Vector3(x - 3.5f, 0.002f, z - 3.5f);
        o.Transform.LocalScale = new Vector3(tile, 1, tile);
        var felt = (x + z) % 2 == 0 ? SquareA : SquareB;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Quad;
        renderer.Material = new Material("square", felt);
        // The collider covers the whole cell, the grid line included, so no tap falls between squares.
        o.AddComponent<BoxCollider>().Size = new Vector3(1 / tile, 0.1f, 1 / tile);
        var square = o.AddComponent<Square>();
        square.SetCoordinates(x, z);
        square.pointedMaterial = new Material("square_pointed", Blend(felt, Rgba.White, 0.35f));
        square.highlightedMaterial = new Material("square_highlighted", Blend(felt, Highlight, 0.55f));
        square.cursorMaterial = new Material("square_cursor", Blend(felt, KeyCursor, 0.8f));
        // Still a legal square to automation reading the layout ("highlighted"), told apart by "hint".
        square.hintMaterial = new Material("square_hint_highlighted", Blend(felt, HintGlow, 0.6f));
        return square;
    }

    /// <summary>
    /// Mixes each channel separately, where alpha is the share of the upper colour: red 52 under
    /// white at 0.35 gives 52 + 203 × 0.35 = 123.05, rounded to 123. An alpha within 0 to 1 keeps
    /// the result in the range of a byte.
    /// </summary>
    private static Rgba Blend(Rgba under, Rgba over, float alpha) => new(
        (byte)MathF.Round(under.R + (over.R - under.R) * alpha),
        (byte)MathF.Round(under.G + (over.G - under.G) * alpha),
        (byte)MathF.Round(under.B + (over.B - under.B) * alpha));

    /// <summary>A disk: the flattened cylinder (dark face up at rest) and its soft shadow on the felt.</summary>
    public static Prefab DiskPrefab() => new("Disk", parent =>
    {
        var o = new GameObject("Disk", parent);
        var body = new GameObject("Body", o);
        body.Transform.LocalScale = new Vector3(0.84f, 0.12f, 0.84f);
        var mesh = body.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Disk;
        mesh.Material = new Material("disk", DarkDisk, LightDisk);
        var shadow = new GameObject("Shadow", o);
        var shade = shadow.AddComponent<MeshRenderer>();
        shade.Mesh = MeshKind.Shadow;
        shade.Material = new Material("disk_shadow", new Rgba(0, 0, 0, 90));
        // Must equal the body's vertical scale above; the component is told the thickness and does
        // not read it from the mesh.
        o.AddComponent<Disk>().thickness = 0.12f;
        return o;
    });

    private static void BuildLastMoveMark(GameObject root)
    {
        var mark = new GameObject("LastMoveMark", root);
        var dot = new GameObject("Dot", mark);
        dot.Transform.LocalScale = new Vector3(0.3f, 0.01f, 0.3f);
        var mesh = dot.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Disk;
        mesh.Material = new Material("last_move", LastMove);
        // The mark starts hidden, and the component that holds it goes on the root, so hiding the
        // mark does not switch its own controller off.
        mark.SetActive(false);
        root.AddComponent<LastMoveMark>().Mark = mark;
    }

    /// <summary>The player's hint on the board: a ghost disk of the player's colour over a softly lit square.</summary>
    private static void BuildHintMark(HintPresenter hint, GameObject root)
    {
        var mark = new GameObject("HintMark", root);
        var ghost = new GameObject("Ghost", mark);
        // A disk's own shape (the renderer keeps that mesh ready), resting on the felt.
        ghost.Transform.LocalScale = new Vector3(0.84f, 0.12f, 0.84f);
        var mesh = ghost.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Disk;
        mark.SetActive(false);
        hint.Mark = mark;
        hint.MarkDisk = mesh;
        hint.DarkMark = new Material("hint_dark", DarkDisk.WithAlpha(0.45f));
        hint.LightMark = new Material("hint_light", LightDisk.WithAlpha(0.6f));
        mesh.Material = hint.DarkMark;
    }

    /// <summary>
    /// Under the header, over the board's frame: the "Master" tag at the left while the computer
    /// plays at the Master level, and the hints used at the right while hints are offered.
    /// </summary>
    private static void BuildMatchTags(GameObject canvas, GameObject root)
    {
        // Both just under the header line (so the wide layout takes them into the header's column).
        var tag = Box(canvas, "MasterTag", 350, 198, 280, 56);
        var plate = tag.AddComponent<Image>();
        plate.Color = MasterPlum;
        plate.OutlineColor = MasterGold;
        plate.OutlineWidth = 4;
        plate.CornerRadius = 28;
        plate.RaycastTarget = false;
        Picture(tag, "Crown", SpriteNames.IconCrown, 38, 28, 52, 52);
        Label(tag, "TagText", Localize.Tr("マスター"), 155, 28, 190, 46, size: 36, bold: true, color: MasterGold);
        tag.SetActive(false);
        root.GetRequiredComponent<MasterPlayer>().Tag = tag;

        var count = HintCountPill(canvas, "HintCount", "HintCountText", 880, 198, 320, 56, 36, "ヒント {0}かい");
        count.GameObject.Parent!.GetRequiredComponent<HintCountView>().SearchingLine = "さがしてるよ…";
        count.OutlineColor = HintGlow.Darken(0.25f);
        count.OutlineWidth = 3;
        count.Color = Rgba.White.WithAlpha(0.85f);
    }

    /// <summary>Over the result picture, against the computer: how many hints the game used.</summary>
    private static void BuildHintsUsed(GameObject window) =>
        HintCountPill(window, "HintsUsed", "HintsUsedText", 540, 440, 640, 72, 40, "ヒントをつかったかず {0}かい").ShadowOffset = 4;

    /// <summary>
    /// A white pill with the hints used (<paramref name="format"/>, {0} the number), shown while
    /// the match offers hints; the holder stays on to watch the number. Returns the pill's fill.
    /// </summary>
    private static Image HintCountPill(GameObject parent, string name, string textName, float cx, float cy, float w, float h,
        float size, string format)
    {
        var holder = Box(parent, name, cx, cy, w, h);
        var pill = Box(holder, "Pill", w / 2, h / 2, w, h);
        var fill = pill.AddComponent<Image>();
        fill.Color = Rgba.White.WithAlpha(0.92f);
        fill.CornerRadius = h / 2;
        fill.RaycastTarget = false;
        var view = holder.AddComponent<HintCountView>();
        view.Shown = pill;
        view.Label = Label(pill, textName, "", w / 2, h / 2, w - 30, h - 10, size: size, bold: true);
        view.Format = format;
        pill.SetActive(false);
        return fill;
    }

    /// <summary>A plate between the board and the mascot that says when a side must pass or has passed; it hides no square.</summary>
    private static void BuildPassNotice(GameObject canvas)
    {
        // The holder stays on and carries the component, while the plate inside it is what appears
        // and disappears. The plate covers 1222 to 1322, across the lower edge of the board's
        // viewport at 1300, so it lets touches through.
        var holder = Box(canvas, "PassNotice", 540, 1272, 1080, 120);
        var plate = Box(holder, "Plate", 540, 60, 820, 100);
        var fill = plate.AddComponent<Image>();
        fill.Color = Rgba.Hex("#4A3426").WithAlpha(0.92f);
        fill.CornerRadius = 50;
        fill.ShadowOffset = 6;
        fill.RaycastTarget = false;
        var label = Label(plate, "MessageText", "", 410, 50, 770, 80, size: 44, bold: true, color: Rgba.White);
        plate.SetActive(false);
        var notice = holder.AddComponent<PassNotice>();
        notice.Plate = plate;
        notice.Label = label;
    }

    private static void BuildHeader(GameObject canvas, ReversiPresenter presenter)
    {
        var header = Box(canvas, "Header", 540, 90, 1080, 180);
        // Shared middle line of the icons and counts; the turn badge and the buttons sit a little
        // lower, at 80.
        const float row = 72;

        // The score zone: each count and its disk mirror the other about the turn badge.
        const float c = ScoreCenterX, countOffset = 243, iconOffset = 342;
        Picture(header, "BlackIcon", SpriteNames.DiskBlack, c - iconOffset, row, 56, 56);
        presenter.darkDiskCountText = Label(header, "BlackCount", "2", c - countOffset, row, 130, 120, size: 96, bold: true);
        presenter._blackYou = Picture(header, "BlackYou", SpriteNames.MarkerYou, c - countOffset, 152, 130, 50).GameObject;

        var badge = Picture(header, "TurnBadge", SpriteNames.TurnYouJp, c, 80, TurnBadgeWidth, TurnBadgeHeight);
        // The badge starts hidden, with its view and presenter on the same object, so hiding the
        // badge switches them off as well.
        badge.GameObject.SetActive(false);
        badge.GameObject.AddComponent<TurnUIView>()._turnImage = badge;
        badge.GameObject.AddComponent<TurnUIPresenter>();

        presenter.lightDiskCountText = Label(header, "WhiteCount", "2", c + countOffset, row, 130, 120, size: 96, bold: true);
        Picture(header, "WhiteIcon", SpriteNames.DiskWhite, c + iconOffset, row, 56, 56);
        presenter._whiteYou = Picture(header, "WhiteYou", SpriteNames.MarkerYou, c + countOffset, 152, 130, 50).GameObject;
        // Both markers start hidden, so neither colour is marked as the player's until the
        // presenter's references are used to show one.
        presenter._blackYou.SetActive(false);
        presenter._whiteYou.SetActive(false);

        // The buttons' zone at the right edge, set off by a faint rule that leaves with the buttons.
        var zone = Box(header, "ButtonZone", 752, 80, 4, 100);
        var rule = Stretch(zone, "Divider").AddComponent<Image>();
        rule.Color = TextColor.WithAlpha(0.18f);
        rule.CornerRadius = 2;
        rule.RaycastTarget = false;
        var pass = PillButton(header, "PassButton", Localize.Tr("パス"), 848, 80, 160);
        pass.Interactable = false;
        var menu = PillButton(header, "MenuButton", "", 1004, 80, 120);
        // A pill button comes with a label child; this one shows an icon in its place.
        menu.GameObject.Find("Label")!.SetActive(false);
        Picture(menu.GameObject, "Icon", SpriteNames.IconMenu, 60, 60, 64, 64);
        presenter.passButton = pass;

        var view = header.AddComponent<HeaderMenuView>();
        view.MenuButton = menu;
        view.PassButton = pass;
        header.AddComponent<HeaderMenuPresenter>();
        header.AddComponent<UndoKey>();
        // The follower sits on the zone and not on the rule it hides, so it stays active and can
        // show the rule again.
        var follow = zone.AddComponent<ShownWith>();
        follow.Other = pass.GameObject;
        follow.Target = rule.GameObject;
    }

    private static Image BuildMascot(GameObject canvas)
    {
        // Returns the mascot's picture, which Build passes on to the result view. The text size is
        // picked from the language once, at build time.
        var mascot = Box(canvas, "Mascot", 540, 1520, 1080, 360);
        var mofuru = Picture(mascot, "Mofuru", SpriteNames.Mofuru, 180, 180, 300, 300);
        mofuru.GameObject.AddComponent<MascotBob>();
        var bubble = Picture(mascot, "Bubble", SpriteNames.SpeechBubble, 700, 180, 700, 300);
        // Two lines at most: Japanese lines fit at 48 units, the longer English ones at 36 (12 px in the smallest window).
        float size = Localize.GetDeviceLanguage() == Localization.English ? 36 : 48;
        var text = Label(bubble.GameObject, "MessageText", "", 370, 150, 600, 200, size: size, maxLines: 2);
        bubble.GameObject.AddComponent<TalkUIView>().MessageText = text;
        bubble.GameObject.AddComponent<TalkUI>();
        return mofuru;
    }

    /// <summary>Where the result window's dim ends: the mascot below it stays bright, to show its face.</summary>
    public const float ResultDimBottom = 1330;

    private static void BuildResult(GameObject canvas, Image mascot)
    {
        // The final board: a touch anywhere on it brings the result back.
        var boardView = Stretch(canvas, "ResultBoard");
        boardView.SetActive(false);
        TouchBlocker(boardView, "TouchArea");
        var resultBoard = boardView.AddComponent<ResultBoardPresenter>();
        resultBoard.TouchArea = boardView.Find("TouchArea")!.AddComponent<Button>();
        var hint = Box(boardView, "Hint", 540, 262, 560, 84).AddComponent<Image>();
        hint.Color = Rgba.White.WithAlpha(0.92f);
        hint.CornerRadius = 42;
        hint.ShadowOffset = 4;
        hint.RaycastTarget = false;
        Label(hint.GameObject, "HintText", Localize.Tr("クリックでもどる"), 280, 42, 500, 64, size: 40, bold: true);
        resultBoard.Hint = hint.GameObject;

        var screen = Stretch(canvas, "ResultScreen");
        screen.SetActive(false);
        var view = screen.AddComponent<ResultView>();
        view.TouchGuard = TouchBlocker(screen, "TouchGuard").GameObject;
        var window = Stretch(screen, "ResultWindow");
        view.ResultWindow = window;
        var dim = Box(window, "Dim", 540, ResultDimBottom / 2, 1080, ResultDimBottom).AddComponent<Image>();
        dim.Color = new Rgba(0, 0, 0, 115);
        var weather = Stretch(window, "Weather");
        view.Weather = weather.AddComponent<ResultWeather>();
        // Over the dimmed board only: the mascot and its bubble stay clear to read.
        view.Weather.Build(weather, bottom: ResultDimBottom);
        view.Mascot = mascot;
        view._resultImage = Picture(window, "ResultImage", SpriteNames.ResultDrawJp, 540, 700, 1000, 420);
        BuildHintsUsed(window);
        // The pair keeps about a tenth of the width clear at each edge.
        const float pairWidth = 440, pairGap = 20;
        view.PairLeftX = 540 - pairWidth / 2 - pairGap / 2;
        view.SingleX = 540;
        view.OkButton = PillButton(window, "OkButton", Localize.Tr("OK"), view.PairLeftX, 1010, pairWidth);
        view.PlayAgainButton = PillButton(window, "PlayAgainButton", Localize.Tr("もういちどあそぶ"), 540 + pairWidth / 2 + pairGap / 2, 1010, pairWidth);
        view.BoardButton = PillButton(window, "BoardButton", Localize.Tr("ばんめんをみる"), 540, 1150, 440, primary: false);
        view.RetryButton = PillButton(window, "RetryButton", Localize.Tr("もういちど"), 540, 1290, 440, primary: false);
        view.RetryButton.GameObject.SetActive(false);
        screen.AddComponent<ResultPresenter>();
    }
}
