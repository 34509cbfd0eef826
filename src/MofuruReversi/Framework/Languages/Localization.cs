using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Languages;

/// <summary>
/// UI text lookup. Keys are the Japanese texts themselves (plus a few named keys); the
/// language follows the system's UI language unless the player chose one with --lang.
/// Each language's catalogue is Content/Localization/{code}.json merged with every
/// Content/Localization/*.{code}.json, so each screen group keeps its own file.
/// </summary>
public sealed class Localization
{
    public const string Japanese = "Japanese";
    public const string English = "English";

    private readonly Dictionary<string, string> _table;
    private readonly ILogger _logger;
    private readonly ConcurrentDictionary<string, byte> _missing = new();

    /// <param name="languageOverride">The player's choice ("ja"/"en"); null follows the system language.</param>
    public Localization(IDeviceInfo device, string? languageOverride, ILoggerFactory loggerFactory)
        : this(device, languageOverride, loggerFactory, DefaultFolder) { }

    public Localization(IDeviceInfo device, string? languageOverride, ILoggerFactory loggerFactory, string folder)
    {
        _logger = loggerFactory.CreateLogger("Localization");
        Language = ChooseLanguage(languageOverride, device.SystemLanguage, _logger);
        _table = LoadCatalogue(folder, CodeOf(Language), _logger);
    }

    public static string DefaultFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "Localization");

    /// <summary>"Japanese" or "English".</summary>
    public string Language { get; }

    public bool IsJapanese => Language == Japanese;

    /// <summary>The text for <paramref name="key"/> in the current language; the key itself when missing.</summary>
    public string Translate(string key)
    {
        if (_table.TryGetValue(key, out var text)) return text;
        if (_missing.TryAdd(key, 0)) _logger.LogWarning("no translation for \"{Key}\" in {Language}", key, Language);
        return key;
    }

    public bool HasTranslation(string key) => _table.ContainsKey(key);

    /// <summary>The chosen override ("ja"/"en") wins; else Japanese for a Japanese system language, English for any other.</summary>
    public static string ChooseLanguage(string? overrideCode, string systemLanguage, ILogger? logger = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideCode))
        {
            switch (overrideCode.Trim().ToLowerInvariant())
            {
                case "ja": return Japanese;
                case "en": return English;
                default:
                    logger?.LogWarning("unknown language \"{Language}\"; following the system language", overrideCode);
                    break;
            }
        }
        return systemLanguage.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? Japanese : English;
    }

    public static string CodeOf(string language) => language == Japanese ? "ja" : "en";

    /// <summary>Every table of one language merged; a key given twice with different texts is logged.</summary>
    public static Dictionary<string, string> LoadCatalogue(string folder, string code, ILogger logger)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            logger.LogWarning("localization folder {Folder} not found", folder);
            return table;
        }
        var files = new List<string>();
        var main = System.IO.Path.Combine(folder, code + ".json");
        if (File.Exists(main)) files.Add(main);
        var parts = Directory.GetFiles(folder, "*." + code + ".json");
        Array.Sort(parts, StringComparer.Ordinal);
        files.AddRange(parts);
        foreach (var file in files)
        {
            Dictionary<string, string>? entries;
            try
            {
                using var stream = File.OpenRead(file);
                entries = JsonSerializer.Deserialize<Dictionary<string, string>>(stream);
            }
            catch (JsonException e)
            {
                logger.LogError("localization table {Path} is not valid: {Message}", file, e.Message);
                continue;
            }
            if (entries is null) continue;
            foreach (var (key, text) in entries)
            {
                if (table.TryGetValue(key, out var earlier) && earlier != text)
                    logger.LogWarning("\"{Key}\" is translated twice in {Code}; {Path} wins", key, code, file);
                table[key] = text;
            }
        }
        return table;
    }
}
