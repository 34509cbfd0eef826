using StbImageSharp;

namespace MofuruReversi.Platform;

/// <summary>
/// A picture that did not come from our own artwork (a downloaded one): straight RGBA pixels,
/// top row first. An <see cref="Image"/> showing one draws it whole.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} does not match {rgba.Length} bytes of RGBA", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Where it came from, for logs and the layout report.</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The largest side accepted: a picture for a dialog, not a poster.</summary>
    public const int MaxSide = 4096;

    /// <summary>Decodes a PNG, JPEG, BMP, GIF (first frame) or TGA file; null and the reason when it is none of them.</summary>
    public static Texture? Decode(string name, byte[] file, out string? error)
    {
        error = null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(file, writable: false));
            if (info is not { } i)
            {
                error = "not a picture";
                return null;
            }
            if (i.Width > MaxSide || i.Height > MaxSide)
            {
                error = $"picture of {i.Width}x{i.Height} is larger than {MaxSide}x{MaxSide}";
                return null;
            }
            var result = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a broken file with a plain exception.
            error = e.Message;
            return null;
        }
    }
}
