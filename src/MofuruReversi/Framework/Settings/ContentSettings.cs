using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework.Settings;

/// <summary>
/// The one settings loader: a file under Content/, overridable by MOFURU_-prefixed environment
/// variables (MOFURU_HouseAd__ConnectionMode=…) and then the command line (--HouseAd:ConnectionMode=…,
/// which --set turns into). Ads, house ads, support links and the match server all read theirs here.
/// </summary>
public static class ContentSettings
{
    public const string EnvironmentVariablePrefix = "MOFURU_";

    /// <summary>The file, then the environment, then the command line: a later source wins.</summary>
    public static IConfiguration Build(string fileName, IEnumerable<string> commandLine, string? contentDirectory = null) =>
        File(fileName, contentDirectory)
            .AddEnvironmentVariables(EnvironmentVariablePrefix)
            .AddCommandLine([.. commandLine])
            .Build();

    /// <summary>The file as shipped, without any override (what is left when an override is bad).</summary>
    public static IConfiguration BuildShipped(string fileName, string? contentDirectory = null) =>
        File(fileName, contentDirectory).Build();

    private static IConfigurationBuilder File(string fileName, string? contentDirectory) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content"), fileName), optional: false);

    /// <summary>Binds one section; a missing section or a key the type does not know is an error.</summary>
    public static T Bind<T>(IConfiguration configuration, string section) where T : class
    {
        var s = configuration.GetSection(section);
        if (!s.Exists()) throw new InvalidOperationException($"configuration has no \"{section}\" section");
        return s.Get<T>(options => options.ErrorOnUnknownConfiguration = true)
            ?? throw new InvalidOperationException($"configuration has no \"{section}\" section");
    }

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
