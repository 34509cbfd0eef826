using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework;

/// <summary>
/// A settings file under Content/, overridable by MOFURU_-prefixed environment variables
/// (MOFURU_HouseAd__ConnectionMode=…) and the command line (--HouseAd:ConnectionMode=…).
/// </summary>
public static class ContentSettings
{
    public const string EnvironmentVariablePrefix = "MOFURU_";

    public static IConfiguration Build(string fileName, IEnumerable<string> commandLine, string? contentDirectory = null) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content"), fileName), optional: false)
            .AddEnvironmentVariables(EnvironmentVariablePrefix)
            .AddCommandLine([.. commandLine])
            .Build();

    /// <summary>
    /// The section from the file and the overrides, each value checked (<see cref="CheckedSettings"/>);
    /// when the file cannot be read, the error goes to the log and the type's defaults stand in, so a
    /// bad setting never stops the game.
    /// </summary>
    public static T LoadOrDefault<T>(string fileName, string section, IEnumerable<string> commandLine, ILogger logger,
        string? contentDirectory = null) where T : class, new()
    {
        try
        {
            var s = Build(fileName, commandLine, contentDirectory).GetSection(section);
            if (!s.Exists()) throw new InvalidOperationException($"configuration has no \"{section}\" section");
            return CheckedSettings.Read<T>(s, logger);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or InvalidDataException)
        {
            logger.LogError("settings \"{Section}\" of {File} cannot be used ({Message}); going on without them", section, fileName, e.Message);
            return new T();
        }
    }
}
