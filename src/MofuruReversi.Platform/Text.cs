namespace MofuruReversi.Platform;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label. It wraps at its rectangle's width and shrinks to fit when it must.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 48;

    public bool Bold { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>At most this many lines; the renderer shrinks the font until the text fits.</summary>
    public int MaxLines { get; set; } = 0;
}
