using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework.Settings;

/// <summary>
/// Reads a settings section key by key onto a fresh <typeparamref name="T"/>: each value is parsed
/// for its property's type and held to the property's <see cref="RangeAttribute"/>. A value that
/// does not parse, is not finite or is out of range (NaN, 1e308, a negative delay), and a key the
/// type does not know, are each one warning in the log, and the default stands: a bad setting
/// never stops the game.
/// </summary>
public static class CheckedSettings
{
    public static T Read<T>(IConfigurationSection section, ILogger logger) where T : class, new()
    {
        var result = new T();
        var properties = typeof(T).GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(static p => p.CanWrite)
            .ToDictionary(static p => p.Name, StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            if (!properties.TryGetValue(child.Key, out var property))
            {
                logger.LogWarning("setting {Setting} is unknown; ignored", child.Path);
                continue;
            }
            var fallback = property.GetValue(result);
            if (child.Value is null)
            {
                // A section of its own (identifiers per platform): strings, bound as they are.
                try
                {
                    if (child.Get(property.PropertyType) is { } nested) property.SetValue(result, nested);
                }
                catch (InvalidOperationException e)
                {
                    logger.LogWarning("settings {Setting} cannot be read ({Message}); the defaults are used", child.Path, e.Message);
                }
                continue;
            }
            var range = property.GetCustomAttribute<RangeAttribute>();
            if (Parse(child.Value, property.PropertyType) is { } value && (range is null || range.IsValid(value)))
            {
                property.SetValue(result, value);
                continue;
            }
            logger.LogWarning("setting {Setting}={Value} is not {Expected}; the default {Default} is used",
                child.Path, child.Value, Expected(property.PropertyType, range), Convert.ToString(fallback, CultureInfo.InvariantCulture));
        }
        return result;
    }

    private static object? Parse(string text, Type type)
    {
        var c = CultureInfo.InvariantCulture;
        if (type == typeof(string)) return text;
        if (type == typeof(bool)) return bool.TryParse(text, out var b) ? b : null;
        if (type == typeof(int)) return int.TryParse(text, NumberStyles.Integer, c, out var i) ? i : null;
        if (type == typeof(double)) return double.TryParse(text, NumberStyles.Float, c, out var d) && double.IsFinite(d) ? d : null;
        if (type == typeof(float)) return float.TryParse(text, NumberStyles.Float, c, out var f) && float.IsFinite(f) ? f : null;
        if (type.IsEnum) return Enum.TryParse(type, text, ignoreCase: true, out var e) && Enum.IsDefined(type, e!) ? e : null;
        return null;
    }

    private static string Expected(Type type, RangeAttribute? range)
    {
        var what = type == typeof(bool) ? "true or false"
            : type == typeof(int) ? "a whole number"
            : type == typeof(double) || type == typeof(float) ? "a number"
            : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
            : "a " + type.Name;
        return range is null ? what : string.Create(CultureInfo.InvariantCulture, $"{what} from {range.Minimum} to {range.Maximum}");
    }
}
