namespace MofuruReversi.Platform;

/// <summary>
/// A picture or a plain shape. <see cref="Sprite"/> names a picture that the renderer draws from
/// our own artwork code; without one the image is a filled rounded rectangle in <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    public string? Sprite { get; set; }

    /// <summary>A picture from outside our artwork; drawn instead of <see cref="Sprite"/> when set.</summary>
    public Texture? Texture { get; set; }

    public float CornerRadius { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Transparent;

    public float OutlineWidth { get; set; }

    /// <summary>Drop shadow offset downward in canvas units; 0 for none.</summary>
    public float ShadowOffset { get; set; }

    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 51);

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;
}
