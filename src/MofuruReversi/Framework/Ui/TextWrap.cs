using System.Text;

namespace MofuruReversi.Framework.Ui;

/// <summary>
/// Breaks a long text into lines of a fixed width for a scrolling view, where every line is its
/// own label. Width is counted in columns: a wide (CJK) character takes two, others one; a line
/// breaks at the last space that fits, or anywhere in a word longer than the line, or between
/// wide characters.
/// </summary>
public static class TextWrap
{
    public static List<string> Lines(string text, int columns)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 4);
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var rest = raw.TrimEnd().Replace('\t', ' ');
            if (rest.Length == 0)
            {
                lines.Add("");
                continue;
            }
            while (rest.Length > 0)
            {
                int width = 0, cut = 0, lastSpace = -1;
                while (cut < rest.Length)
                {
                    int w = Width(rest[cut]);
                    if (width + w > columns) break;
                    width += w;
                    if (rest[cut] == ' ') lastSpace = cut;
                    cut++;
                }
                if (cut >= rest.Length)
                {
                    lines.Add(rest);
                    break;
                }
                // Break at a space when one lies in the line; a wide character may end a line anywhere.
                int end = lastSpace > 0 && !(Width(rest[cut]) == 2 || Width(rest[cut - 1]) == 2) ? lastSpace : Math.Max(cut, 1);
                lines.Add(rest[..end].TrimEnd());
                rest = rest[end..].TrimStart(' ');
            }
        }
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>Two columns for the wide scripts (kana, kanji, full-width forms), one for the rest.</summary>
    public static int Width(char c) =>
        c >= '\u1100' && (c <= '\u115F' || (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3')
            || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFE30' && c <= '\uFE4F') || (c >= '\uFF00' && c <= '\uFF60')
            || (c >= '\uFFE0' && c <= '\uFFE6')) ? 2 : 1;
}
