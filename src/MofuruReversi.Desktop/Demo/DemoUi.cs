/*
 * Builds small UI objects for scenes, each method creating a GameObject, adding its components and
 * returning the part a caller is likely to change further. Canvas makes a parentless root, and the
 * other builders hang under a parent passed in. Box does the placing for all of them: Picture,
 * Label and Pill call it directly, and IconButton reaches it through Picture.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>Small builders for the demo scenes' widgets.</summary>
internal static class DemoUi
{
    public static readonly Rgba Cocoa = Rgba.Hex("#4A3426");
    public static readonly Rgba Apricot = Rgba.Hex("#F29B4B");

    public static GameObject Canvas(string name, int sortOrder)
    {
        var o = new GameObject(name, null, ui: true);
        o.RectTransform!.Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static GameObject Box(GameObject parent, string name, float cx, float cy, float w, float h)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(cx, cy, w, h);
        return o;
    }

    public static Image Picture(GameObject parent, string name, string sprite, float cx, float cy, float w, float h)
    {
        var img = Box(parent, name, cx, cy, w, h).AddComponent<Image>();
        img.Sprite = sprite;
        // Plain pictures take no pointer hits, so they cannot cover a button beneath them;
        // IconButton turns this back on.
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(GameObject parent, string name, string value, float cx, float cy, float w, float h, float size,
        bool bold = false, TextAlign align = TextAlign.MiddleCenter, Rgba? color = null, int maxLines = 0)
    {
        var t = Box(parent, name, cx, cy, w, h).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = align;
        t.Color = color ?? Cocoa;
        t.MaxLines = maxLines;
        return t;
    }

    /// <summary>A pill button: apricot with a white label (primary) or white with an apricot outline.</summary>
    public static Button Pill(GameObject parent, string name, string label, float cx, float cy, float w, bool primary = true, float h = 120)
    {
        var o = Box(parent, name, cx, cy, w, h);
        var img = o.AddComponent<Image>();
        img.Color = primary ? Apricot : Rgba.White;
        // Half the height as radius makes the ends full half circles, 60 at the default height of
        // 120.
        img.CornerRadius = h / 2;
        img.ShadowOffset = 6;
        if (!primary)
        {
            img.OutlineColor = Apricot;
            img.OutlineWidth = 5;
        }
        var b = o.AddComponent<Button>();
        // The text box is centred in the pill and narrower by half its height, which keeps words
        // off the round ends: w 400 and h 120 give a box of 340 by 96.
        var t = Label(o, "Label", label, w / 2, h / 2, w - h * 0.5f, h * 0.8f, 48, bold: true, color: primary ? Rgba.White : Cocoa);
        t.MaxLines = 1;
        return b;
    }

    public static Button IconButton(GameObject parent, string name, string sprite, float cx, float cy, float size)
    {
        var img = Picture(parent, name, sprite, cx, cy, size, size);
        img.RaycastTarget = true;
        return img.GameObject.AddComponent<Button>();
    }
}
