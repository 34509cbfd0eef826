using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>A camera's image and where it goes in the window.</summary>
internal sealed class CameraTarget(RenderTarget2D texture)
{
    public RenderTarget2D Texture { get; set; } = texture;

    public Rectangle Destination { get; set; }
}
