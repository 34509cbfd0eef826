namespace MofuruReversi.Platform;

/// <summary>
/// Root of a UI tree. Everything below it is laid out on the 1080 × 1920 reference canvas and
/// drawn in tree order (later siblings on top); canvases draw by <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int SortOrder { get; set; }
}
