namespace MofuruReversi.Desktop.Rendering;

/// <summary>A text broken into lines at a chosen size; the lines are ranges of the original string.</summary>
public sealed class TextLayout
{
    public TextLayout(float sizePx, float lineAdvance, int[] starts, int[] lengths, float[] widths)
    {
        SizePx = sizePx;
        LineAdvance = lineAdvance;
        Starts = starts;
        Lengths = lengths;
        Widths = widths;
    }

    /// <summary>The font size the text fits at (the requested one, or smaller).</summary>
    public float SizePx { get; }

    public float LineAdvance { get; }

    public int[] Starts { get; }

    public int[] Lengths { get; }

    public float[] Widths { get; }

    public int LineCount => Starts.Length;

    /// <summary>Some word was longer than the line and was split where it ran out of room.</summary>
    public bool SplitsAWord { get; init; }

    public float Height => LineCount * LineAdvance;

    public float MaxWidth
    {
        get
        {
            float m = 0;
            foreach (var w in Widths) m = MathF.Max(m, w);
            return m;
        }
    }
}
