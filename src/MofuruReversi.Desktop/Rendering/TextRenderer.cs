using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Fonts;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Draws text labels: layout (line breaks and the size that fits) is cached per text, size, box
/// and window scale, so a label that does not change costs only its glyph draws.
/// </summary>
internal sealed class TextRenderer
{
    private const int MaxCachedLayouts = 2048;
    private readonly FontSet _fonts;
    private readonly FontStashMeasurer _measurer;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();

    public TextRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _measurer = new FontStashMeasurer(fonts);
    }

    public int CachedLayouts => _layouts.Count;

    public static float FauxBoldOffset(float sizePx) => MathF.Max(1f, sizePx / 30f);

    /// <summary>The layout of <paramref name="text"/> in a box of the given size in pixels at window scale.</summary>
    public TextLayout Layout(Text text, float sizePx, float boxWidth, float boxHeight)
    {
        var key = new LayoutKey(text.Value, sizePx, text.Bold, text.Wrap, text.MaxLines, (int)MathF.Round(boxWidth), (int)MathF.Round(boxHeight));
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        layout = TextLayoutEngine.Fit(text.Value, sizePx, key.Width, key.Height, text.Wrap, text.MaxLines, text.Bold, _measurer,
            TextLayoutEngine.ReadableSizePx);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>
    /// Draws a laid-out text in a box. <paramref name="box"/> is where the box is drawn (pixels);
    /// <paramref name="extraScale"/> is the animation scale on top of the window scale.
    /// </summary>
    public void Draw(DrawList batch, Text text, TextLayout layout, UiRect box, float extraScale, Color color)
    {
        if (layout.LineCount == 0) return;
        var system = text.Bold ? _fonts.Bold : _fonts.Regular;
        var font = system.GetFont(layout.SizePx);
        float advance = layout.LineAdvance * extraScale;
        float total = layout.LineCount * advance;
        float top = VerticalAlign(text.Alignment) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.Bottom - total,
        };
        // FontStashSharp places the font's own line box at the position; centre that box in ours.
        float fontBox = font.LineHeight * extraScale;
        float lineTop = top + (advance - fontBox) / 2;
        var scale = new Vector2(extraScale);
        bool faux = text.Bold && _fonts.FauxBold;
        float fauxOffset = FauxBoldOffset(layout.SizePx) * extraScale;
        int h = HorizontalAlign(text.Alignment);
        for (int i = 0; i < layout.LineCount; i++)
        {
            if (layout.Lengths[i] == 0) continue;
            float w = layout.Widths[i] * extraScale;
            float x = h switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) / 2,
                _ => box.Right - w,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(lineTop + i * advance));
            var segment = new StringSegment(text.Value, layout.Starts[i], layout.Lengths[i]);
            font.DrawText(batch, segment, pos, color, 0f, Vector2.Zero, scale);
            if (faux) font.DrawText(batch, segment, pos + new Vector2(fauxOffset, 0), color, 0f, Vector2.Zero, scale);
        }
    }

    /// <summary>Where the caret goes after the last character, in pixels.</summary>
    public Vector2 CaretPosition(Text text, TextLayout layout, UiRect box, float extraScale, out float height)
    {
        float advance = layout.LineAdvance * extraScale;
        int lines = Math.Max(1, layout.LineCount);
        float total = lines * advance;
        float top = VerticalAlign(text.Alignment) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.Bottom - total,
        };
        float w = layout.LineCount > 0 ? layout.Widths[^1] * extraScale : 0;
        float x = HorizontalAlign(text.Alignment) switch
        {
            0 => box.X + w,
            1 => box.X + (box.Width + w) / 2,
            _ => box.Right,
        };
        height = advance * 0.8f;
        return new Vector2(x + 2 * extraScale, top + (lines - 1) * advance + advance * 0.1f);
    }

    private static int VerticalAlign(TextAlign a) => (int)a / 3;

    private static int HorizontalAlign(TextAlign a) => (int)a % 3;

    public void Clear() => _layouts.Clear();

    private readonly record struct LayoutKey(string Text, float Size, bool Bold, bool Wrap, int MaxLines, int Width, int Height);
}
