namespace MofuruReversi.Platform;

/// <summary>
/// The shape of the canvas the window shows. Always 1920 units tall; 1080 wide in the portrait
/// layout, and as wide as the window allows (at least <see cref="WideMinWidth"/>) in the wide
/// layout, chosen once the window is at least <see cref="WideAspect"/> times as wide as it is
/// tall: below that the portrait layout shows everything larger.
/// </summary>
public sealed class ScreenLayout
{
    public const float WideAspect = 1.4f;

    /// <summary>The board at the left at full height and a column of 1080 beside it.</summary>
    public const float WideMinWidth = 2880f;

    /// <summary>Canvas width in units.</summary>
    public float Width { get; private set; } = Canvas.ReferenceWidth;

    public float Height => Canvas.ReferenceHeight;

    public bool IsWide => Width > Canvas.ReferenceWidth;

    public UiRect Rect => new(0, 0, Width, Height);

    /// <summary>Changes each time the layout changes, so cached placements know to redo themselves.</summary>
    public int Version { get; private set; }

    /// <summary>The canvas width for a window of this many pixels.</summary>
    public static float WidthFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return Canvas.ReferenceWidth;
        float aspect = (float)windowWidth / windowHeight;
        return aspect < WideAspect ? Canvas.ReferenceWidth : MathF.Max(WideMinWidth, MathF.Round(Canvas.ReferenceHeight * aspect));
    }

    /// <summary>Raised at once when the width changes, before any input is handled against the new layout.</summary>
    public event Action? Changed;

    public void SetWidth(float width)
    {
        width = MathF.Max(Canvas.ReferenceWidth, width);
        if (width == Width) return;
        Width = width;
        Version++;
        Changed?.Invoke();
    }
}
