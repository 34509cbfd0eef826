/*
 * Carries a colour through the painting code as an immutable value, so each operation returns a
 * new colour and shared ones stay unchanged. The arithmetic works channel by channel and does not
 * clamp, so callers keep the factors and results within 0–1.
 */
namespace MofuruReversi.Desktop.Art;

/// <summary>A straight (not premultiplied) colour with float channels 0–1, for painting.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static readonly Col Transparent = new(0, 0, 0, 0);
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Col Hex(string hex)
    {
        var c = Platform.Rgba.Hex(hex);
        return new Col(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }

    public Col WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is blended too, unlike in Lighten and Darken, which keep it.
    /// </summary>
    public Col Lerp(Col to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);

    public Col Lighten(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);

    public Col Darken(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);
}
