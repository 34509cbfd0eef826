using Microsoft.Extensions.Configuration;
using MofuruReversi.Framework.Settings;

namespace MofuruReversi.Online;

/// <summary>
/// Where the match server is: the environment this build talks to, and a bare host and a
/// port per environment. Read from Content/NetworkConfig.json, overridable by environment
/// variables (MOFURU_NetworkConfig__DevelopmentServerPort=…) and the command line
/// (--NetworkConfig:DevelopmentServerPort=…). Read-only once loaded.
/// </summary>
public sealed class NetworkConfig
{
    /// <summary>Configuration section holding these settings.</summary>
    public const string SectionName = "NetworkConfig";

    /// <summary>Prefix of the environment variables that override settings.</summary>
    public const string EnvironmentVariablePrefix = ContentSettings.EnvironmentVariablePrefix;

    /// <summary>The settings file, under the content folder.</summary>
    public const string FileName = "NetworkConfig.json";

    public enum Environment
    {
        Development = 0,
        Staging = 1,
        Production = 2,
    }

    public Environment environment { get; init; }

    public string DevelopmentServerUrl { get; init; } = "";

    public int DevelopmentServerPort { get; init; }

    public string StagingServerUrl { get; init; } = "";

    public int StagingServerPort { get; init; }

    public string ProductionServerUrl { get; init; } = "";

    public int ProductionServerPort { get; init; }

    /// <summary>The name every player registers with for Reversi; the player never types one.</summary>
    public string ReversiPlayerName { get; init; } = "";

    /// <summary>The name of the generic and card-game registrations.</summary>
    public string PlayerName { get; init; } = "";

    /// <summary>The settings file, then environment variables, then the command line.</summary>
    public static IConfiguration BuildConfiguration(string[] commandLine, string? contentDirectory = null) =>
        ContentSettings.Build(FileName, commandLine, contentDirectory);

    /// <summary>Binds the <see cref="SectionName"/> section; a missing section is an error, not an empty config.</summary>
    public static NetworkConfig Load(IConfiguration configuration) => ContentSettings.Bind<NetworkConfig>(configuration, SectionName);
}
