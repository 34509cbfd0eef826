using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>A camera's image and where it goes in the window.</summary>
internal sealed class CameraTarget(RenderTarget2D texture)
{
    public RenderTarget2D Texture { get; set; } = texture;

    public Rectangle Destination { get; set; }

    /// <summary>The camera state the image was drawn with.</summary>
    public CameraView View { get; set; }

    public bool Drawn { get; set; }
}

/// <summary>What a camera looked with: its matrices, clear colour and turn (the light follows it).</summary>
internal readonly record struct CameraView(System.Numerics.Matrix4x4 View, System.Numerics.Matrix4x4 Projection, MofuruReversi.Platform.Rgba? Clear, System.Numerics.Quaternion Rotation);
