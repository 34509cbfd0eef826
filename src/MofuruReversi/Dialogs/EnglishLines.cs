using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Some online texts are always shown in Japanese; English readers get an English line under
/// them, like the subtitles on the Japanese pictures. Japanese readers get none.
/// </summary>
public static class EnglishLines
{
    /// <summary>The English entry for the Japanese <paramref name="japanese"/>, or null for Japanese readers or when there is none.</summary>
    public static string? Of(string? japanese)
    {
        if (string.IsNullOrEmpty(japanese) || Localize.GetDeviceLanguage() == Localization.Japanese) return null;
        var english = Localize.TrOrNull(japanese);
        return english == japanese ? null : english;
    }

    /// <summary>An English line built from an entry with one "{0}" in it, for texts that carry a value.</summary>
    public static string? Format(string key, string value) =>
        Of(key) is { } pattern ? pattern.Replace("{0}", value, StringComparison.Ordinal) : null;

    /// <summary>Shows <paramref name="english"/> in <paramref name="line"/>, or hides the line when there is none.</summary>
    public static void Set(Text? line, string? english)
    {
        if (line is null) return;
        line.Value = english ?? "";
        line.GameObject.SetActive(!string.IsNullOrEmpty(english));
    }
}
