namespace MofuruReversi.Platform;

/// <summary>A drawable UI element; with <see cref="RaycastTarget"/> it also catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Takes pointer events at its rectangle and hides what lies under it from them.</summary>
    public bool RaycastTarget { get; set; } = true;
}
