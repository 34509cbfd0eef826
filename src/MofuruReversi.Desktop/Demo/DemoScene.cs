/*
 * Builds one of three renderer test scenes, chosen by the kind string. Build lays a picture across
 * the back, then either the gallery alone or the board with its header, mascot and banner, plus a
 * dialog for that kind. Movement and reactions come from the components attached on the way, such
 * as DemoSquare, DemoDisk and DemoPop. The board's disk dictionary lives on in the squares' click
 * handlers, which look up and add disks after Build has returned.
 */
using System.Numerics;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Desktop.Demo;

/// <summary>
/// Test scenes for the renderer (hidden --demo option): "board" is a match screen with a 3-D
/// board, header, mascot and banner; "dialog" a dialog over it; "gallery" every picture.
/// </summary>
internal sealed class DemoScene(string kind) : SceneContent
{
    public const string SceneName = "DesktopDemo";

    private static readonly Rgba Felt1 = Rgba.Hex("#34895A"), Felt2 = Rgba.Hex("#2F8052");

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        // The layers use orders -10, 0 and 10 for background, main and dialog. Boxes are placed by
        // their centre, so 540, 960 with size 1080 by 1920 covers the canvas.
        var back = DemoUi.Canvas("Background", -10);
        var bg = DemoUi.Box(back, "Paper", 540, 960, 1080, 1920).AddComponent<Image>();
        bg.Sprite = SpriteNames.Background;
        bg.PreserveAspect = false;
        bg.RaycastTarget = false;

        if (kind == "gallery")
        {
            Gallery();
            return;
        }
        Board();
        Hud();
        if (kind == "dialog") Dialog();
    }

    private static void Board()
    {
        var camObj = new GameObject("BoardCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfViewDegrees = 30;
        cam.Viewport = new UiRect(0, 220, 1080, 1080);
        // The camera sits 18.2 units from the board's centre, 15 degrees off the vertical towards
        // negative z: about (0, 17.58, -4.71). Taking z as up would hold even at tilt 0, where the
        // y axis is parallel to the view.
        float d = 18.2f, tilt = 15f * MathF.PI / 180f;
        camObj.Transform.LocalPosition = new Vector3(0, d * MathF.Cos(tilt), -d * MathF.Sin(tilt));
        cam.LookAt(Vector3.Zero, Vector3.UnitZ);

        var root = new GameObject("Board");
        // Each layer's top is its centre plus half its thickness: -0.07 here, -0.03 for the grid
        // and 0 for the squares, where the disks rest. Change one and check the others, or a lower
        // layer covers a higher one.
        Mesh(root, "Frame", MeshKind.Box, new Vector3(0, -0.32f, 0), new Vector3(9.0f, 0.5f, 9.0f), new Material("wood", Rgba.Hex("#8A5A2B")));
        // Lighter top edge of the frame.
        foreach (var (x, z, sx, sz) in new[] { (0f, 4.3f, 9.0f, 0.4f), (0f, -4.3f, 9.0f, 0.4f), (4.3f, 0f, 0.4f, 8.2f), (-4.3f, 0f, 0.4f, 8.2f) })
            Mesh(root, "Rim", MeshKind.Box, new Vector3(x, -0.02f, z), new Vector3(sx, 0.1f, sz), new Material("rim", Rgba.Hex("#B07A43")));
        Mesh(root, "Grid", MeshKind.Box, new Vector3(0, -0.08f, 0), new Vector3(8.2f, 0.1f, 8.2f), new Material("grid", Rgba.Hex("#1E5234")));

        var disks = new Dictionary<(int, int), DemoDisk>();
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                var color = (x + z) % 2 == 0 ? Felt1 : Felt2;
                var sq = Mesh(root, $"Square_{x}_{z}", MeshKind.Box, new Vector3(x - 3.5f, -0.05f, z - 3.5f), new Vector3(0.96f, 0.1f, 0.96f), new Material("felt", color));
                // The disks are given no collider here, so a click on a disk is meant for the
                // square beneath it.
                sq.AddComponent<BoxCollider>();
                var s = sq.AddComponent<DemoSquare>();
                s.X = x;
                s.Z = z;
                s.Normal = new Material("felt", color);
                s.Pointed = new Material("pointed", Over(color, Rgba.White, 0.35f));
                s.Highlighted = new Material("legal", Over(color, Rgba.Hex("#FFE08A"), 0.55f));
                // A fixed choice of squares to mark; the click handler does not look at it.
                s.Legal = (x, z) is (2, 4) or (4, 2) or (5, 5) or (3, 2);
                // Reads the coordinates from the clicked square, since a captured for-loop
                // variable would hold 8 by the time of a click. A filled square turns its disk
                // over, 1 - 1 = 0 or 1 - 0 = 1; an empty one gets a dark disk, stored so that the
                // next click finds it.
                s.Clicked = sq2 =>
                {
                    if (disks.TryGetValue((sq2.X, sq2.Z), out var existing)) existing.Destination = 1 - existing.Destination;
                    else disks[(sq2.X, sq2.Z)] = Disk(root, sq2.X, sq2.Z, false, 0);
                };
            }
        foreach (var (x, z, light) in new[] { (3, 3, true), (4, 4, true), (3, 4, false), (4, 3, false), (2, 3, false), (5, 4, true), (5, 3, false) })
            disks[(x, z)] = Disk(root, x, z, light, 0);
        disks[(2, 2)] = Disk(root, 2, 2, false, 2.2f);
    }

    private static DemoDisk Disk(GameObject root, int x, int z, bool light, float autoFlip)
    {
        var rest = new Vector3(x - 3.5f, 0f, z - 3.5f);
        var o = Mesh(root, $"Disk_{x}_{z}", MeshKind.Disk, rest, new Vector3(0.84f, 0.12f, 0.84f),
            new Material("disk", Rgba.Hex("#1F1F24"), Rgba.Hex("#F7F5F0")));
        var disk = o.AddComponent<DemoDisk>();
        disk.Rest = rest;
        disk.Destination = disk.Anim = light ? 1 : 0;
        disk.AutoFlip = autoFlip;
        // Parented to the board and not to the disk, so it does not inherit the disk's movement.
        // The 0.001 keeps it just above the squares' top at y 0.
        var shadow = Mesh(root, "Shadow", MeshKind.Shadow, rest + new Vector3(0.03f, 0.001f, -0.05f), new Vector3(1.05f, 1, 1.05f), new Material("shadow", new Rgba(0, 0, 0, 230)));
        _ = shadow;
        return disk;
    }

    private static GameObject Mesh(GameObject parent, string name, MeshKind kind, Vector3 pos, Vector3 scale, Material m)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = kind;
        mr.Material = m;
        return o;
    }

    /// <summary>
    /// Blends each channel from under towards over and drops the fraction: red 52 towards 255 at
    /// 0.35 is 52 + 71.05, stored as 123. Alpha has to stay within 0 to 1 to keep the result in a
    /// byte's range.
    /// </summary>
    private static Rgba Over(Rgba under, Rgba over, float alpha) => new(
        (byte)(under.R + (over.R - under.R) * alpha), (byte)(under.G + (over.G - under.G) * alpha), (byte)(under.B + (over.B - under.B) * alpha));

    private static void Hud()
    {
        var ui = DemoUi.Canvas("Canvas", 0);
        var header = DemoUi.Box(ui, "Header", 540, 90, 1080, 180);
        DemoUi.Picture(header, "BlackIcon", SpriteNames.DiskBlack, 80, 84, 104, 104);
        // The counts are fixed text and do not follow the disks on the board.
        DemoUi.Label(header, "BlackCount", "12", 195, 84, 130, 110, 96, bold: true, align: TextAlign.MiddleLeft);
        DemoUi.Picture(header, "BlackYou", SpriteNames.MarkerYou, 80, 160, 110, 55);
        DemoUi.Picture(header, "Turn", SpriteNames.TurnYouJp, 468, 84, 380, 89);
        DemoUi.Picture(header, "WhiteIcon", SpriteNames.DiskWhite, 716, 84, 104, 104);
        DemoUi.Label(header, "WhiteCount", "9", 826, 84, 110, 110, 96, bold: true, align: TextAlign.MiddleLeft);
        var pass = DemoUi.Pill(header, "PassButton", "パス", 950, 150, 150, primary: true, h: 64);
        pass.Interactable = false;
        // Relies on Pill naming its text child Label; if that name changes, the lookup gives null
        // and this line throws.
        pass.GameObject.Find("Label")!.GetComponent<Text>()!.FontSize = 34;
        DemoUi.IconButton(header, "MenuButton", SpriteNames.IconMenu, 1010, 70, 104);

        var mascot = DemoUi.Box(ui, "Mascot", 540, 1520, 1080, 360);
        var mofuru = DemoUi.Picture(mascot, "Mofuru", SpriteNames.Mofuru, 175, 180, 320, 320);
        mofuru.GameObject.AddComponent<DemoBob>();
        DemoUi.Picture(mascot, "Bubble", SpriteNames.SpeechBubble, 690, 170, 720, 300);
        DemoUi.Label(mascot, "Message", "もふるの里は、おいしいお米と清らかな水で知られています", 716, 168, 560, 200, 44, maxLines: 2);

        var banner = DemoUi.Box(ui, "Banner", 540, 1840, 1080, 160);
        DemoUi.Label(banner, "AdLabel", "広告 / Ad", 540, -16, 300, 36, 26, color: Rgba.Hex("#8A6A55"));
        var card = DemoUi.Box(banner, "Card", 540, 84, 1000, 130).AddComponent<Image>();
        card.Color = Rgba.Hex("#FFFFFF");
        card.CornerRadius = 24;
        card.OutlineColor = Rgba.Hex("#EAD9C0");
        card.OutlineWidth = 3;
        DemoUi.Label(card.GameObject, "Text", "Mofuru Reversi — play online with friends!", 500, 65, 900, 80, 40, color: Rgba.Hex("#8A6A55"));
    }

    private static void Dialog()
    {
        var layer = DemoUi.Canvas("DialogCanvas", 10);
        var dim = DemoUi.Box(layer, "Dim", 540, 960, 1080, 1920).AddComponent<Image>();
        dim.Color = new Rgba(0, 0, 0, 115);
        var card = DemoUi.Box(layer, "Card", 540, 920, 900, 1020);
        var img = card.AddComponent<Image>();
        img.CornerRadius = 32;
        img.ShadowOffset = 14;
        img.ShadowColor = new Rgba(0, 0, 0, 51);
        // Attached to the card alone, so the dimming layer keeps its opacity while the card fades
        // and scales.
        card.AddComponent<DemoPop>();
        DemoUi.Label(card, "Title", "ルームをつくる", 450, 90, 780, 90, 64, bold: true);
        DemoUi.Label(card, "Body", "ともだちにルームIDをおしえて、いっしょにあそびましょう。IDはコピーしてメッセージアプリにはりつけることができます。", 450, 250, 780, 190, 40, maxLines: 3);
        var fieldObj = DemoUi.Box(card, "RoomId", 450, 430, 700, 110);
        var fieldBg = fieldObj.AddComponent<Image>();
        fieldBg.Color = Rgba.Hex("#FFF6E5");
        fieldBg.CornerRadius = 24;
        fieldBg.OutlineColor = Rgba.Hex("#F29B4B");
        fieldBg.OutlineWidth = 4;
        var field = fieldObj.AddComponent<InputField>();
        var text = DemoUi.Label(fieldObj, "Text", "", 350, 55, 640, 90, 48, align: TextAlign.MiddleLeft);
        var ph = DemoUi.Label(fieldObj, "Placeholder", "ルームIDを入力", 350, 55, 640, 90, 48, align: TextAlign.MiddleLeft, color: Rgba.Hex("#C4AE98"));
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CharacterLimit = 12;
        DemoUi.IconButton(card, "Copy", SpriteNames.IconCopy, 860, 430, 110);
        DemoUi.Pill(card, "OkButton", "はいる", 450, 620, 560);
        DemoUi.Pill(card, "BackButton", "もどる", 450, 780, 560, primary: false);
        var disabled = DemoUi.Pill(card, "Disabled", "できません", 450, 930, 560);
        disabled.Interactable = false;
        // Field has to be set before the component's Start runs, because Start does nothing when
        // it is null.
        card.AddComponent<DemoFocus>().Field = field;
    }

    private static void Gallery()
    {
        var ui = DemoUi.Canvas("Gallery", 0);
        // Build already shows the background behind everything, so it is left out. The extra name
        // shows how an unknown picture comes out and keeps the list from being empty, so the row
        // count below is at least 1.
        var names = Artwork.Names.Where(n => n != SpriteNames.Background).Append("no_such_picture").ToArray();
        int cols = 5;
        // The float cast keeps a part-filled last row: 23 names over 5 columns give 4.6, rounded
        // up to 5 rows of 372. Integer division would give 4.
        float cellW = 1080f / cols, cellH = 1860f / MathF.Ceiling(names.Length / (float)cols);
        for (int i = 0; i < names.Length; i++)
        {
            // The remainder is the column and the whole-number quotient the row: with rows of 372,
            // i = 7 is column 2, row 1, centred at 540, 588.
            float cx = (i % cols + 0.5f) * cellW, cy = 30 + (i / cols + 0.5f) * cellH;
            var frame = DemoUi.Box(ui, names[i], cx, cy, cellW - 10, cellH - 6).AddComponent<Image>();
            frame.Color = new Rgba(255, 255, 255, 90);
            frame.CornerRadius = 12;
            // Leaves a strip for the name: the picture ends at cellH - 37 and the label starts at
            // cellH - 33.
            DemoUi.Picture(frame.GameObject, "Picture", names[i], (cellW - 10) / 2, (cellH - 34) / 2, cellW - 18, cellH - 40);
            DemoUi.Label(frame.GameObject, "Name", names[i], (cellW - 10) / 2, cellH - 20, cellW - 14, 26, 20);
        }
    }
}
