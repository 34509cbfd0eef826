using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Framework;

/// <summary>
/// UI text lookup. Keys are the Japanese texts themselves (plus a few named keys); the
/// language follows the system's UI language unless the player chose one with --lang.
/// </summary>
public sealed class Localization
{
    public const string Japanese = "Japanese";
    public const string English = "English";

    private readonly Dictionary<string, string> _table;
    private readonly ILogger _logger;
    private readonly ConcurrentDictionary<string, byte> _missing = new();

    public Localization(IDeviceInfo device, GameAppOptions options, ILoggerFactory loggerFactory)
    {
        _logger = loggerFactory.CreateLogger("Localization");
        var code = options.Language ?? device.SystemLanguage;
        Language = code.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? Japanese : English;
        _table = Load(Language == Japanese ? "ja" : "en");
    }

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

    private Dictionary<string, string> Load(string code)
    {
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "Localization", code + ".json");
        if (!File.Exists(path))
        {
            _logger.LogWarning("localization table {Path} not found", path);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
               ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
