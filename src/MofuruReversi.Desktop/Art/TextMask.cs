namespace MofuruReversi.Desktop.Art;

/// <summary>One line of text rendered as coverage, cropped to its ink with a small margin.</summary>
public sealed record TextMask(float[] Alpha, int Width, int Height, int Baseline);
