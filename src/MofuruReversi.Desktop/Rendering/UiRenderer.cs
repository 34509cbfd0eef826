using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Platform;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Draws canvas trees: images (pictures or rounded rectangles with outline and shadow), text and
/// the caret of a focused text field, in tree order, with each object's opacity, scale and
/// nudge passed down to its children. A button on an image's object changes how it looks:
/// lighter while hovered, darker and 4 units lower without its shadow while pressed, grey when
/// it cannot be pressed.
/// </summary>
internal sealed class UiRenderer
{
    private const float PressDrop = 4f;
    private readonly ShapeCache _shapes;
    private readonly SpriteLibrary _sprites;
    private readonly TextRenderer _text;
    private readonly List<Canvas> _canvases = new();
    private float _windowScale;
    private double _timeSeconds;

    public UiRenderer(ShapeCache shapes, SpriteLibrary sprites, TextRenderer text)
    {
        _shapes = shapes;
        _sprites = sprites;
        _text = text;
    }

    /// <summary>Collects the active canvases in drawing order (sort order, then tree order).</summary>
    public void Collect(SceneManager scenes)
    {
        scenes.CollectActiveCanvases(_canvases);
    }

    /// <summary>Draws the collected canvases whose sort order lies in [min, max).</summary>
    public void Draw(DrawList batch, Letterbox box, int minSortOrder, int maxSortOrder, double timeSeconds)
    {
        _windowScale = box.Scale;
        _timeSeconds = timeSeconds;
        var full = new UiRect(0, 0, box.CanvasWidth, Canvas.ReferenceHeight);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.SortOrder < minSortOrder || c.SortOrder >= maxSortOrder) continue;
            DrawObject(batch, c.GameObject, full, box.Scale, new Vector2(box.OffsetX, box.OffsetY), 1f, false);
        }
    }

    private void DrawObject(DrawList batch, GameObject o, UiRect parentLayout, float a, Vector2 b, float opacity, bool greyed)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rt = o.RectTransform;
        var layout = rt is null ? parentLayout : rt.LayoutIn(parentLayout);
        if (rt is not null)
        {
            opacity *= rt.Opacity;
            if (opacity <= 0.002f) return;
            // Scale about the layout centre, then the nudge: the same order RectTransform.WorldRect uses.
            if (rt.Scale != 1f || rt.Nudge != Vector2.Zero)
            {
                var c = layout.Center;
                b += a * (c * (1 - rt.Scale) + rt.Nudge);
                a *= rt.Scale;
            }
        }

        var button = o.GetComponent<Button>();
        bool pressed = false, hovered = false;
        if (button is { Enabled: true })
        {
            if (!button.Interactable) greyed = true;
            else
            {
                pressed = button.IsPressed;
                hovered = button.IsHovered && !pressed;
            }
            if (pressed) b.Y += PressDrop * a;
        }

        var drawn = new UiRect(a * layout.X + b.X, a * layout.Y + b.Y, a * layout.Width, a * layout.Height);
        var comps = o.Components;
        var caretBefore = _caretLabel;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is InputField { IsFocused: true, Enabled: true } f) _caretLabel = f.TextComponent;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            switch (comp)
            {
                case Image img:
                    DrawImage(batch, img, drawn, a, opacity, button is not null ? (greyed, hovered, pressed) : (greyed, false, false));
                    break;
                case Text txt:
                    DrawText(batch, txt, layout, drawn, a, opacity, greyed);
                    break;
            }
        }

        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) DrawObject(batch, kids[i], layout, a, b, opacity, greyed);
        _caretLabel = caretBefore;
        if (button is { Enabled: true, IsFocused: true, Interactable: true }) DrawFocusRing(batch, o, drawn, a, opacity);
    }

    /// <summary>The keyboard focus: a dark ring a little outside the button's shape.</summary>
    private void DrawFocusRing(DrawList batch, GameObject o, UiRect r, float a, float opacity)
    {
        float gap = FocusGap * a, width = MathF.Max(2f, FocusWidth * a);
        float radius = o.GetComponent<Image>() is { } img ? img.CornerRadius * a + gap : gap;
        _shapes.Outline(batch, r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap, radius, width, Xna.Premultiplied(FocusColor, opacity));
    }

    private const float FocusGap = 10f, FocusWidth = 6f;
    private static readonly Rgba FocusColor = Rgba.Hex("#2F6FB5");

    private void DrawImage(DrawList batch, Image img, UiRect r, float a, float opacity, (bool Greyed, bool Hovered, bool Pressed) state)
    {
        var color = img.Color;
        if (img.Texture is not null || img.Sprite is not null)
        {
            var variant = state.Greyed ? SpriteVariant.Greyed : state.Hovered ? SpriteVariant.Lightened : SpriteVariant.Normal;
            var tex = img.Texture is { } downloaded ? _sprites.Get(downloaded) : _sprites.Get(img.Sprite!, variant, r.Width, r.Height);
            if (state.Pressed) color = color.Darken(0.1f);
            float x = r.X, y = r.Y, w = r.Width, h = r.Height;
            if (img.PreserveAspect && tex.Width > 0 && tex.Height > 0)
            {
                float k = MathF.Min(w / tex.Width, h / tex.Height);
                float dw = tex.Width * k, dh = tex.Height * k;
                x += (w - dw) / 2;
                y += (h - dh) / 2;
                w = dw;
                h = dh;
            }
            batch.Draw(tex, new XVector2(x, y), null, Xna.Premultiplied(color, opacity), 0f, XVector2.Zero,
                new XVector2(w / tex.Width, h / tex.Height), SpriteEffects.None, 0f);
            return;
        }

        if (state.Greyed) color = Greyed(color);
        else if (state.Pressed) color = color.Darken(0.1f);
        else if (state.Hovered) color = color.Lighten(0.08f);
        float radius = img.CornerRadius * a;
        // A button that cannot be pressed lies flat: no shadow under it.
        if (img.ShadowOffset > 0 && !state.Pressed && !state.Greyed && img.ShadowColor.A > 0)
        {
            float off = img.ShadowOffset * a;
            _shapes.Shadow(batch, r.X, r.Y + off, r.Width, r.Height, radius, MathF.Max(2f, off * 1.5f),
                Xna.Premultiplied(img.ShadowColor, opacity * color.A / 255f));
        }
        _shapes.Fill(batch, r.X, r.Y, r.Width, r.Height, radius, Xna.Premultiplied(color, opacity));
        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0)
        {
            var outline = state.Greyed ? Greyed(img.OutlineColor) : img.OutlineColor;
            _shapes.Outline(batch, r.X, r.Y, r.Width, r.Height, radius, MathF.Max(1f, img.OutlineWidth * a), Xna.Premultiplied(outline, opacity));
        }
    }

    /// <summary>
    /// The colour of a button that cannot be pressed: mostly the flat grey-beige of disabled
    /// things, so a white button loses its white as an apricot one loses its apricot.
    /// </summary>
    internal static Rgba Greyed(Rgba c)
    {
        float lum = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        static byte Mix(float v, float lum, float flat) => (byte)Math.Clamp((v + (lum - v) * 0.75f) * 0.4f + flat * 0.6f, 0, 255);
        return new Rgba(Mix(c.R, lum, DisabledFlat.R), Mix(c.G, lum, DisabledFlat.G), Mix(c.B, lum, DisabledFlat.B), c.A);
    }

    private static readonly Rgba DisabledFlat = new(226, 219, 210);

    private void DrawText(DrawList batch, Text txt, UiRect layout, UiRect drawn, float a, float opacity, bool greyed)
    {
        bool caret = ReferenceEquals(txt, _caretLabel);
        if ((txt.Value.Length == 0 || txt.Color.A == 0) && !caret) return;
        // Lay out at window scale on the unanimated box; animation scale only stretches the glyphs.
        float extra = a / _windowScale;
        var lay = _text.Layout(txt, txt.FontSize * _windowScale, layout.Width * _windowScale, layout.Height * _windowScale);
        var color = Xna.Premultiplied(txt.Color, greyed ? opacity * 0.5f : opacity);
        _text.Draw(batch, txt, lay, drawn, extra, color);
        // The caret blinks twice a second.
        if (caret && (int)(_timeSeconds * 2) % 2 == 0)
        {
            var pos = _text.CaretPosition(txt, lay, drawn, extra, out float h);
            var caretColor = Xna.Premultiplied(txt.Color.A == 0 ? new Rgba(74, 52, 38) : txt.Color with { A = 255 }, opacity);
            _shapes.Fill(batch, pos.X, pos.Y, MathF.Max(2f, 3f * a), h, 0, caretColor);
        }
    }

    private Text? _caretLabel;

}
