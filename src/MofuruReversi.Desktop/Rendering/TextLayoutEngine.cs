namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Breaks text into lines that fit a width and shrinks the size until the lines fit the box and
/// the line limit, so a label is never clipped and never runs into its neighbours. Latin text
/// breaks at spaces; Japanese text may break between any two characters except before closing
/// punctuation and small kana, or after an opening bracket.
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    public const float MinimumSizePx = 6f;

    private const string NoLineStart = "、。，．,.!?！？)）]］}｝」』】〉》〕ー～々ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・:;：；…";
    private const string NoLineEnd = "(（[［{｛「『【〈《〔";

    public static TextLayout Fit(string text, float sizePx, float widthPx, float heightPx, bool wrap, int maxLines, bool bold, ITextMeasurer measurer)
    {
        // Whole pixel sizes only: every size is a glyph cache of its own.
        int size = (int)MathF.Max(MathF.Round(sizePx), MinimumSizePx);
        var layout = Break(text, size, widthPx, wrap, bold, measurer);
        if (Fits(layout) || size <= MinimumSizePx) return Balance(text, layout, widthPx, wrap, bold, measurer);
        // The largest size that fits, by halving the range (a smaller size never needs more room).
        int lo = (int)MinimumSizePx, hi = size - 1;
        var best = Break(text, lo, widthPx, wrap, bold, measurer);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            var candidate = Break(text, mid, widthPx, wrap, bold, measurer);
            if (Fits(candidate))
            {
                lo = mid;
                best = candidate;
            }
            else hi = mid - 1;
        }
        return Balance(text, best, widthPx, wrap, bold, measurer);

        bool Fits(TextLayout l) =>
            (maxLines <= 0 || l.LineCount <= maxLines)
            && (heightPx <= 0 || l.Height <= heightPx + 0.5f)
            && (widthPx <= 0 || l.MaxWidth <= widthPx + 0.5f);
    }

    /// <summary>
    /// Evens out wrapped lines: the narrowest width that still gives the same number of lines, so
    /// a two-line label reads as two even lines rather than a full line and a stray word.
    /// </summary>
    private static TextLayout Balance(string text, TextLayout layout, float widthPx, bool wrap, bool bold, ITextMeasurer measurer)
    {
        if (!wrap || widthPx <= 0 || layout.LineCount < 2 || layout.LineCount > 4) return layout;
        float lo = layout.MaxWidth * 0.4f, hi = layout.MaxWidth;
        var best = layout;
        for (int i = 0; i < 10 && hi - lo > 1f; i++)
        {
            float mid = (lo + hi) / 2;
            var candidate = Break(text, layout.SizePx, mid, wrap, bold, measurer);
            if (candidate.LineCount == layout.LineCount && candidate.MaxWidth <= mid + 0.5f)
            {
                best = candidate;
                hi = mid;
            }
            else lo = mid;
        }
        return best;
    }

    /// <summary>Breaks at one size without shrinking.</summary>
    public static TextLayout Break(string text, float size, float widthPx, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var starts = new List<int>();
        var lengths = new List<int>();
        var widths = new List<float>();
        int pos = 0, n = text.Length;
        while (true)
        {
            int end = text.IndexOf('\n', pos);
            if (end < 0) end = n;
            if (!wrap || widthPx <= 0) Add(pos, end);
            else BreakParagraph(pos, end);
            if (end >= n) break;
            pos = end + 1;
        }
        return new TextLayout(size, size * LineSpacing, starts.ToArray(), lengths.ToArray(), widths.ToArray());

        void Add(int s, int e)
        {
            while (e > s && text[e - 1] == ' ') e--;
            starts.Add(s);
            lengths.Add(e - s);
            widths.Add(e > s ? measurer.Width(text, s, e - s, size, bold) : 0);
        }

        void BreakParagraph(int s, int end)
        {
            if (s == end) { Add(s, s); return; }
            while (s < end)
            {
                int best = -1;
                for (int i = s + 1; i <= end; i++)
                {
                    if (i < end && !CanBreakBefore(text, i)) continue;
                    int e = i;
                    while (e > s && text[e - 1] == ' ') e--;
                    if (e == s) continue;
                    if (measurer.Width(text, s, e - s, size, bold) <= widthPx + 0.5f) best = i;
                    else break;
                }
                if (best < 0)
                {
                    // Nothing fits up to a break: split the word where it runs out of room.
                    best = s + 1;
                    while (best < end && (char.IsLowSurrogate(text[best]) || measurer.Width(text, s, best + 1 - s, size, bold) <= widthPx + 0.5f)) best++;
                }
                Add(s, best);
                s = best;
                while (s < end && text[s] == ' ') s++;
            }
        }
    }

    private static bool CanBreakBefore(string text, int i)
    {
        char prev = text[i - 1], c = text[i];
        if (char.IsLowSurrogate(c)) return false;
        if (prev == ' ') return c != ' ';
        if (c == ' ') return false;
        if (!IsWide(prev) && !IsWide(c)) return false;
        return !NoLineStart.Contains(c, StringComparison.Ordinal) && !NoLineEnd.Contains(prev, StringComparison.Ordinal);
    }

    /// <summary>Characters of scripts written without spaces (kana, kanji, full-width forms).</summary>
    private static bool IsWide(char c) =>
        c is >= '\u3000' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\uAC00' and <= '\uD7AF';
}
