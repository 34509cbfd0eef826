using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Settings;

namespace MofuruReversi.Online;

/// <summary>
/// Whether online play can be offered, and if not, why. A bad server setting (an override
/// that is not a number, an unknown key, an unreadable settings file) makes online play
/// unavailable; it never stops the game from starting, and offline play does not need it.
/// </summary>
public sealed class OnlineAvailability
{
    private OnlineAvailability(NetworkConfig config, string? reason)
    {
        Config = config;
        Reason = reason;
    }

    /// <summary>The settings to connect with; the shipped ones when the overrides were unusable.</summary>
    public NetworkConfig Config { get; }

    public bool IsAvailable => Reason is null;

    /// <summary>One line for the player (English) naming the setting and what to do; null when available.</summary>
    public string? Reason { get; }

    public static OnlineAvailability Available(NetworkConfig config) => new(config, null);

    public static OnlineAvailability Unavailable(NetworkConfig config, string reason) => new(config, reason);

    /// <summary>
    /// The settings file with the environment's and the command line's overrides. A failure is
    /// logged once here; the caller gets the shipped settings (or empty ones) and the reason.
    /// </summary>
    public static OnlineAvailability Load(string[] commandLine, ILogger logger, string? contentDirectory = null)
    {
        try
        {
            var configuration = NetworkConfig.BuildConfiguration(commandLine, contentDirectory);
            var problem = FindProblem(configuration);
            if (problem is null) return Available(NetworkConfig.Load(configuration));
            return Fallback(problem, null);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or InvalidDataException)
        {
            return Fallback($"the match server settings cannot be read ({e.Message}); online play is off until they are fixed", e);
        }

        OnlineAvailability Fallback(string reason, Exception? error)
        {
            logger.LogWarning(error, "online play is unavailable: {Reason}", reason);
            NetworkConfig shipped;
            try
            {
                shipped = NetworkConfig.Load(ContentSettings.BuildShipped(NetworkConfig.FileName, contentDirectory));
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or InvalidDataException)
            {
                shipped = new NetworkConfig();
            }
            return Unavailable(shipped, reason);
        }
    }

    /// <summary>The first setting of the section that is unknown or does not parse, said so that a person can mend it.</summary>
    private static string? FindProblem(IConfiguration configuration)
    {
        var section = configuration.GetSection(NetworkConfig.SectionName);
        if (!section.Exists()) return $"the match server settings have no \"{NetworkConfig.SectionName}\" section";
        var properties = typeof(NetworkConfig).GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        foreach (var child in section.GetChildren())
        {
            string setting = NetworkConfig.SectionName + ":" + child.Key;
            if (!properties.TryGetValue(child.Key, out var property))
                return $"{setting} is not a match server setting; remove it to play online";
            var value = child.Value ?? "";
            bool ok = property.PropertyType == typeof(int)
                ? int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) && port is >= 0 and <= 65535
                : property.PropertyType.IsEnum
                    ? Enum.TryParse(property.PropertyType, value, ignoreCase: true, out var parsed) && Enum.IsDefined(property.PropertyType, parsed!)
                    : true;
            if (!ok)
            {
                string expected = property.PropertyType == typeof(int) ? "a port number (0-65535)"
                    : "one of " + string.Join(", ", Enum.GetNames(property.PropertyType));
                return $"{setting}={value} is not {expected}; correct it to play online";
            }
        }
        return null;
    }
}
