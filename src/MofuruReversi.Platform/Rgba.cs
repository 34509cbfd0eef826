/*
 * Holds a colour as an immutable four-byte value, so the alpha, lighten and darken helpers return
 * changed copies.
 */
using System.Globalization;

namespace MofuruReversi.Platform;

/// <summary>An sRGB colour with alpha, 0–255 per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        // The '#' is optional, since only the digits count below.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"bad colour '{hex}'");
        // Reads two digits at character offset i: in "FF8000", P(2) gives 128.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Rounds, then clamps before the byte cast: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    /// <summary>Moves each channel towards white by <paramref name="amount"/> (0–1).</summary>
    public Rgba Lighten(float amount) => new(
        (byte)(R + (255 - R) * amount), (byte)(G + (255 - G) * amount), (byte)(B + (255 - B) * amount), A);

    /// <summary>
    /// Scales channels towards black, keeping alpha; the cast drops fractions, so 255 at 0.5 gives
    /// 127.
    /// </summary>
    public Rgba Darken(float amount) => new(
        (byte)(R * (1 - amount)), (byte)(G * (1 - amount)), (byte)(B * (1 - amount)), A);
}
