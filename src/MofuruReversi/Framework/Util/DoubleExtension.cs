using System.Globalization;

namespace MofuruReversi.Framework.Util;

/// <summary>Short forms of large numbers: 12345 → "12.3k", 2.5e9 → "2.5b".</summary>
public static class DoubleExtension
{
    private const int SuffixCount = 308;
    private static readonly Lazy<string[]> Suffix = new(BuildSuffixes);

    public static string ToHumanReadableString(this double d)
    {
        var inv = CultureInfo.InvariantCulture;
        if (d <= 0) return "0";
        if (d <= 1000) return ((long)d).ToString(inv);
        // "1.23E004": four characters of mantissa, three digits of exponent.
        var scientific = d.ToString("0.00E000", inv);
        var mantissa = float.Parse(scientific.AsSpan(0, 4), NumberStyles.Float, inv);
        var e = scientific.IndexOf('E');
        var exponent = int.Parse(scientific.AsSpan(e + 1, 3), NumberStyles.Integer, inv);
        for (int i = 0; i < exponent % 3; i++) mantissa *= 10;
        return mantissa.ToString("###.##", inv) + LevelToSuffix(exponent / 3);
    }

    /// <summary>"", "k", "m", "b", "t", then A … Z, AA … AZ, BA …</summary>
    public static string LevelToSuffix(int level) => Suffix.Value[level];

    private static string[] BuildSuffixes()
    {
        const string alphabet = " ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        var list = new List<string> { "", "k", "m", "b", "t" };
        foreach (var first in alphabet)
            foreach (var second in alphabet.AsSpan(1))
                list.Add((first.ToString() + second).Trim());
        return list.Take(SuffixCount).ToArray();
    }
}
