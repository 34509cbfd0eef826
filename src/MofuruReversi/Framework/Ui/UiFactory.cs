using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ui;

/// <summary>Small builders for the widgets every screen uses, in the game's look.</summary>
internal static class UiFactory
{
    public static readonly Rgba TextColor = Rgba.Hex("#4A3426");
    public static readonly Rgba Primary = Rgba.Hex("#F29B4B");

    public const float ButtonHeight = 120;
    public const float LabelSize = 48;

    public static GameObject Box(GameObject parent, string name, float cx, float cy, float w, float h)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(cx, cy, w, h);
        return o;
    }

    public static GameObject Stretch(GameObject parent, string name)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.Stretch();
        return o;
    }

    public static Image Picture(GameObject parent, string name, string? sprite, float cx, float cy, float w, float h)
    {
        var img = Box(parent, name, cx, cy, w, h).AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label that keeps to its box: one line unless more are allowed, shrunk to fit by the renderer.</summary>
    public static Text Label(GameObject parent, string name, string value, float cx, float cy, float w, float h,
        float size = LabelSize, bool bold = false, int maxLines = 1, Rgba? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Box(parent, name, cx, cy, w, h).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.MaxLines = maxLines;
        t.Wrap = maxLines != 1;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>A pill button with a centred cocoa label; primary buttons are apricot, secondary white with an apricot outline.</summary>
    public static Button PillButton(GameObject parent, string name, string label, float cx, float cy, float w,
        bool primary = true, float h = ButtonHeight)
    {
        var o = Box(parent, name, cx, cy, w, h);
        var img = o.AddComponent<Image>();
        img.Color = primary ? Primary : Rgba.White;
        img.OutlineColor = primary ? Rgba.Transparent : Primary;
        img.OutlineWidth = primary ? 0 : 4;
        img.CornerRadius = h / 2;
        img.ShadowOffset = 6;
        var button = o.AddComponent<Button>();
        // Cocoa reads on apricot (about 5 : 1); white on apricot would not (about 2 : 1).
        Label(o, "Label", label, w / 2, h / 2, w - h * 0.4f, h - 24, color: TextColor);
        return button;
    }

    /// <summary>A round button with one symbol ("+", "−", "×") drawn large enough to fill its circle.</summary>
    public static Button GlyphButton(GameObject parent, string name, string glyph, float cx, float cy, float diameter, bool primary = true)
    {
        var button = PillButton(parent, name, glyph, cx, cy, diameter, primary, diameter);
        var label = button.GameObject.Find("Label")!;
        label.RectTransform!.SetBox(diameter / 2, diameter / 2, diameter, diameter);
        var text = label.GetRequiredComponent<Text>();
        text.FontSize = diameter * GlyphShare;
        text.Bold = true;
        return button;
    }

    /// <summary>How much of a round button's diameter its symbol takes.</summary>
    public const float GlyphShare = 0.78f;

    /// <summary>A transparent full-screen area that takes every touch (nothing under it gets one).</summary>
    public static Image TouchBlocker(GameObject parent, string name)
    {
        var img = Stretch(parent, name).AddComponent<Image>();
        img.Color = Rgba.Transparent;
        return img;
    }
}
