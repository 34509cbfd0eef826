namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Breaks text into lines that fit a width and shrinks the size until the lines fit the box and
/// the line limit, so a label is never clipped and never runs into its neighbours. Latin text
/// breaks at spaces; Japanese text between words (<see cref="JapaneseWordBreaks"/>), never before
/// closing punctuation and small kana, or after an opening bracket. A word is split only when it
/// cannot fit a line even at the smallest size.
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    public const float MinimumSizePx = 6f;

    /// <summary>The window never draws text smaller than this, however little room it has: below it, it stops being read.</summary>
    public const float ReadableSizePx = 12f;

    /// <summary>A word too long for its line is split rather than shrunk below this share of the asked size.</summary>
    public const float SplitBelowShare = 0.75f;

    private const string NoLineStart = "、。，．,.!?！？)）]］}｝」』】〉》〕ー～々ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・:;：；…";
    private const string NoLineEnd = "(（[［{｛「『【〈《〔";

    public static TextLayout Fit(string text, float sizePx, float widthPx, float heightPx, bool wrap, int maxLines, bool bold, ITextMeasurer measurer,
        float minSizePx = MinimumSizePx)
    {
        // Whole pixel sizes only: every size is a glyph cache of its own.
        int floor = (int)MathF.Max(MathF.Round(minSizePx), 1);
        int size = (int)MathF.Max(MathF.Round(sizePx), floor);
        var layout = Break(text, size, widthPx, wrap, bold, measurer);
        if (Fits(layout) || size <= floor) return Balance(text, layout, widthPx, wrap, bold, measurer);
        // The largest size that fits, by halving the range (a smaller size never needs more room).
        int lo = floor, hi = size - 1;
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
            (!l.SplitsAWord || l.SizePx < size * SplitBelowShare)
            && (maxLines <= 0 || l.LineCount <= maxLines)
            && (heightPx <= 0 || l.Height <= heightPx + 0.5f)
            && (widthPx <= 0 || l.MaxWidth <= widthPx + 0.5f);
    }

    /// <summary>
    /// Chooses where a wrapped paragraph breaks, keeping the number of lines the greedy fill
    /// needed: lines as even as possible (no full line and a stray word), and breaks at natural
    /// places (at spaces, after punctuation, where kana turn into kanji) rather than inside a word.
    /// A small search over the break points; texts are short.
    /// </summary>
    private static TextLayout Balance(string text, TextLayout layout, float widthPx, bool wrap, bool bold, ITextMeasurer measurer)
    {
        int lines = layout.LineCount;
        if (!wrap || widthPx <= 0 || lines < 2 || lines > 4 || text.Length > 200 || text.Contains('\n', StringComparison.Ordinal)) return layout;
        float size = layout.SizePx;
        var breaks = new List<int> { 0 };
        var words = JapaneseWordBreaks.Boundaries(text);
        for (int i = 1; i < text.Length; i++)
            if (CanBreakBefore(text, i, words)) breaks.Add(i);
        breaks.Add(text.Length);
        int n = breaks.Count;
        var widths = new Dictionary<(int, int), float>();
        float Width(int a, int b)
        {
            if (widths.TryGetValue((a, b), out var w)) return w;
            int s0 = breaks[a], e = breaks[b];
            while (s0 < e && text[s0] == ' ') s0++;
            while (e > s0 && text[e - 1] == ' ') e--;
            w = e > s0 ? measurer.Width(text, s0, e - s0, size, bold) : 0;
            widths[(a, b)] = w;
            return w;
        }
        float average = Width(0, n - 1) / lines;
        // cost[k, j]: the cheapest way to set breaks[0..j) in k lines; from[k, j] the break before.
        var cost = new float[lines + 1, n];
        var from = new int[lines + 1, n];
        for (int k = 0; k <= lines; k++)
            for (int j = 0; j < n; j++) cost[k, j] = float.PositiveInfinity;
        cost[0, 0] = 0;
        for (int k = 1; k <= lines; k++)
            for (int j = 1; j < n; j++)
                for (int i = j - 1; i >= 0; i--)
                {
                    if (float.IsPositiveInfinity(cost[k - 1, i])) continue;
                    float w = Width(i, j);
                    if (w > widthPx + 0.5f) break; // earlier starts only make the line longer
                    float slack = (average - w) / widthPx;
                    float c = cost[k - 1, i] + 4 * slack * slack;
                    if (j < n - 1) c += BreakPenalty(text[breaks[j] - 1], text[breaks[j]]);
                    if (c < cost[k, j])
                    {
                        cost[k, j] = c;
                        from[k, j] = i;
                    }
                }
        if (float.IsPositiveInfinity(cost[lines, n - 1])) return layout;
        var starts = new int[lines];
        var lengths = new int[lines];
        var lineWidths = new float[lines];
        for (int k = lines, j = n - 1; k > 0; k--)
        {
            int i = from[k, j];
            int s0 = breaks[i], e = breaks[j];
            while (s0 < e && text[s0] == ' ') s0++;
            while (e > s0 && text[e - 1] == ' ') e--;
            starts[k - 1] = s0;
            lengths[k - 1] = e - s0;
            lineWidths[k - 1] = Width(i, j);
            j = i;
        }
        return new TextLayout(size, layout.LineAdvance, starts, lengths, lineWidths);
    }

    /// <summary>How much a line end here costs: nothing at a space, punctuation or a quotation, a little after a particle, more inside a compound.</summary>
    private static float BreakPenalty(char before, char after)
    {
        if (before == ' ' || after == ' ' || !IsWide(before) && !IsWide(after)) return 0f; // Latin breaks at spaces
        if ("、。，．！？!?」』）)…".Contains(before, StringComparison.Ordinal) || "「『（(".Contains(after, StringComparison.Ordinal)) return 0f;
        if (IsHiragana(before)) return 0.25f; // after a word's ending or particle
        return 0.4f; // where two parts of a compound meet (羊毛|フェルト)
    }

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    /// <summary>Breaks at one size without shrinking.</summary>
    public static TextLayout Break(string text, float size, float widthPx, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var starts = new List<int>();
        var lengths = new List<int>();
        var widths = new List<float>();
        int pos = 0, n = text.Length;
        bool split = false;
        var words = wrap && widthPx > 0 ? JapaneseWordBreaks.Boundaries(text) : null;
        while (true)
        {
            int end = text.IndexOf('\n', pos);
            if (end < 0) end = n;
            if (!wrap || widthPx <= 0) Add(pos, end);
            else BreakParagraph(pos, end);
            if (end >= n) break;
            pos = end + 1;
        }
        return new TextLayout(size, size * LineSpacing, starts.ToArray(), lengths.ToArray(), widths.ToArray()) { SplitsAWord = split };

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
                    if (i < end && !CanBreakBefore(text, i, words!)) continue;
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
                    // Even then no line starts with closing punctuation or a small kana.
                    while (best > s + 1 && best < end && (NoLineStart.Contains(text[best], StringComparison.Ordinal)
                           || NoLineEnd.Contains(text[best - 1], StringComparison.Ordinal) || char.IsLowSurrogate(text[best]))) best--;
                    split = true;
                }
                Add(s, best);
                s = best;
                while (s < end && text[s] == ' ') s++;
            }
        }
    }

    private static bool CanBreakBefore(string text, int i, bool[] words)
    {
        char prev = text[i - 1], c = text[i];
        if (char.IsLowSurrogate(c)) return false;
        if (prev == ' ') return c != ' ';
        if (c == ' ') return false;
        if (!IsWide(prev) && !IsWide(c)) return false;
        return words[i] && !NoLineStart.Contains(c, StringComparison.Ordinal) && !NoLineEnd.Contains(prev, StringComparison.Ordinal);
    }

    /// <summary>Characters of scripts written without spaces (kana, kanji, full-width forms).</summary>
    private static bool IsWide(char c) =>
        c is >= '\u3000' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\uAC00' and <= '\uD7AF';
}
