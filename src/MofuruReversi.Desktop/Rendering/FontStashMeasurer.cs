/*
 * Measures a slice of text in the regular or bold font, copying a substring only when the slice is
 * not the whole string.
 */
using MofuruReversi.Desktop.Fonts;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>Measures with the same fonts the text is drawn with.</summary>
internal sealed class FontStashMeasurer(FontSet fonts) : ITextMeasurer
{
    public float Width(string text, int start, int length, float sizePx, bool bold)
    {
        var font = (bold ? fonts.Bold : fonts.Regular).GetFont(sizePx);
        var part = start == 0 && length == text.Length ? text : text.Substring(start, length);
        float w = font.MeasureString(part).X;
        // Faux bold adds its offset once per measured slice, not per character.
        return bold && fonts.FauxBold ? w + TextRenderer.FauxBoldOffset(sizePx) : w;
    }
}
