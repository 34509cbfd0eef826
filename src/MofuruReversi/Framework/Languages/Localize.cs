using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Languages;

/// <summary>Shortcuts to the running game's <see cref="Localization"/>.</summary>
public static class Localize
{
    private static Localization Current => GameHost.Current.AppServices.GetRequiredService<Localization>();

    /// <summary>"Japanese" when the language is Japanese, "English" for every other language.</summary>
    public static string GetDeviceLanguage() => Current.Language;

    /// <summary>Translates a UI text (the key is the Japanese text itself or a named key).</summary>
    public static string Tr(string key) => Current.Translate(key);

    /// <summary>The translation of <paramref name="key"/>, or null when the language has none (nothing is logged).</summary>
    public static string? TrOrNull(string key) => Current.HasTranslation(key) ? Current.Translate(key) : null;
}
