namespace MofuruReversi.Tests.Match;

/// <summary>
/// A conservative estimate of how much room a label needs: full-width characters take one em,
/// Latin letters and digits a little over half; Latin text wraps at spaces, Japanese anywhere.
/// </summary>
public static class TextFit
{
    public static bool Fits(string text, float size, bool bold, float width, float height, int maxLines)
    {
        int lines = Math.Max(1, maxLines);
        if (lines * size * 1.2f > height) return false;
        return LinesNeeded(text, size * (bold ? 1.05f : 1f), width) <= lines;
    }

    private static int LinesNeeded(string text, float em, float width)
    {
        int lines = 1;
        float used = 0;
        foreach (var token in Tokens(text))
        {
            float w = token.Sum(c => Em(c)) * em;
            if (w > width) return int.MaxValue;
            if (used + w > width)
            {
                lines++;
                used = token.Trim().Length == 0 ? 0 : w;
            }
            else used += w;
        }
        return lines;
    }

    /// <summary>Words with their following space for Latin text; single characters for full-width text.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var word = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (c >= 0x2E80)
            {
                if (word.Length > 0) { yield return word.ToString(); word.Clear(); }
                yield return c.ToString();
                continue;
            }
            word.Append(c);
            if (c == ' ') { yield return word.ToString(); word.Clear(); }
        }
        if (word.Length > 0) yield return word.ToString();
    }

    private static float Em(char c) => c switch
    {
        >= (char)0x2E80 => 1f,
        ' ' => 0.28f,
        >= 'A' and <= 'Z' or >= '0' and <= '9' => 0.64f,
        'i' or 'l' or 'j' or 't' or 'f' or 'r' => 0.34f,
        'm' or 'w' => 0.8f,
        >= 'a' and <= 'z' => 0.55f,
        _ => 0.4f,
    };
}
