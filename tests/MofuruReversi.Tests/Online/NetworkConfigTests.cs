/*
 * Checks how the server address for online play is chosen and how its settings are read. Settings
 * travel from configuration through NetworkConfig.Load to a NetworkConfigLoader, whose client
 * config turns environment, host and port into one address string. Shipped settings lie at the
 * bottom, environment variables with the MOFURU_ prefix override them, and the command line
 * overrides both. Load throws on bad settings, whereas OnlineAvailability.Load catches the same
 * trouble and reports online play as off, with a reason. ThreeServers supplies a config in which
 * no two environments share a host or port.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Online;

/// <summary>
/// Environment variables belong to the whole process, so tests that set them must not overlap with
/// tests that read them. Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(MofuruReversi.Tests.Support.ProcessEnvironmentCollection.Name)]
public sealed class NetworkConfigTests
{
    [Theory]
    [InlineData("production", "match.example", 443, "https://match.example:443")]
    [InlineData("development", "127.0.0.1", 3000, "http://127.0.0.1:3000")]
    [InlineData("staging", "stage.example", 8080, "http://stage.example:8080")]
    [InlineData("development", "h", 0, "http://h:0")]
    [InlineData("staging", "h", 65535, "http://h:65535")]
    [InlineData("production", "h", 12345678, "https://h:12345678")]
    [InlineData("development", "h", -1, "http://h:-1")]
    [InlineData("Production", "h", 443, "")]
    [InlineData("DEVELOPMENT", "h", 3000, "")]
    [InlineData("production ", "h", 443, "")]
    [InlineData("", "h", 443, "")]
    [InlineData("test", "h", 443, "")]
    public void Address_is_scheme_host_and_port_by_exact_environment_name(string env, string url, int port, string expected) =>
        Assert.Equal(expected, new TestClient.ClientConfig(env, url, port).ToStringURI());

    /// <summary>
    /// Each environment has its own host and port, so picking a field of the wrong server fails the
    /// comparison. The configs compare by value, while NotSame shows that a second call builds a
    /// new object.
    /// </summary>
    [Theory]
    [InlineData(NetworkConfig.Environment.Development, "development", "dev.host", 1)]
    [InlineData(NetworkConfig.Environment.Staging, "staging", "stage.host", 2)]
    [InlineData(NetworkConfig.Environment.Production, "production", "prod.host", 3)]
    public void Loader_takes_the_host_and_port_of_the_configured_environment(
        NetworkConfig.Environment environment, string env, string url, int port)
    {
        var loader = new NetworkConfigLoader(ThreeServers(environment));

        var first = loader.CreateClientConfig();

        Assert.Equal(new TestClient.ClientConfig(env, url, port), first);
        Assert.NotSame(first, loader.CreateClientConfig());
    }

    /// <summary>
    /// The constructor call stands outside Assert.Throws, so it must accept the undefined value;
    /// the rejection has to come from CreateClientConfig.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Loader_rejects_an_unknown_environment(int value)
    {
        var loader = new NetworkConfigLoader(ThreeServers((NetworkConfig.Environment)value));

        Assert.Throws<ArgumentOutOfRangeException>(() => loader.CreateClientConfig());
    }

    [Fact]
    public void Shipped_settings_point_development_at_the_local_server()
    {
        // An empty argument list still lets MOFURU_ variables in, so this test holds only while
        // none of them is set.
        var config = NetworkConfig.Load(NetworkConfig.BuildConfiguration([]));

        Assert.Equal(NetworkConfig.Environment.Development, config.environment);
        Assert.Equal("http://127.0.0.1:3000", new NetworkConfigLoader(config).CreateClientConfig().ToStringURI());
        Assert.Matches("^[A-Za-z]+$", config.ReversiPlayerName);
        Assert.Matches("^[A-Za-z]+$", config.PlayerName);
        Assert.NotEqual(config.ReversiPlayerName, config.PlayerName);
        // Only the production host and port are carried over and the environment is switched,
        // which checks the shipped production entry without editing the settings. The https prefix
        // also proves that the environment name was recognised, since an unknown one would give an
        // empty string.
        Assert.StartsWith("https://", new NetworkConfigLoader(new NetworkConfig
        {
            environment = NetworkConfig.Environment.Production,
            ProductionServerUrl = config.ProductionServerUrl,
            ProductionServerPort = config.ProductionServerPort,
        }).CreateClientConfig().ToStringURI());
    }

    [Fact]
    public void Environment_variables_and_then_the_command_line_override_the_file()
    {
        // In variable names a double underscore stands for the colon between section and key, and
        // the prefix is stripped, so this sets NetworkConfig:StagingServerUrl.
        const string Variable = "MOFURU_NetworkConfig__StagingServerUrl";
        Environment.SetEnvironmentVariable(Variable, "from-environment.example");
        Environment.SetEnvironmentVariable("MOFURU_NetworkConfig__environment", "Staging");
        try
        {
            var fromEnvironment = NetworkConfig.Load(NetworkConfig.BuildConfiguration([]));
            var fromCommandLine = NetworkConfig.Load(NetworkConfig.BuildConfiguration(
                ["--NetworkConfig:StagingServerUrl=from-command-line.example", "--NetworkConfig:StagingServerPort=4100"]));

            // No variable sets the port, so 3000 is the value from the layer below.
            Assert.Equal("http://from-environment.example:3000", new NetworkConfigLoader(fromEnvironment).CreateClientConfig().ToStringURI());
            // Host and port come from the command line, but the choice of staging still comes from
            // the variable: layers merge key by key, not as whole sections.
            Assert.Equal("http://from-command-line.example:4100", new NetworkConfigLoader(fromCommandLine).CreateClientConfig().ToStringURI());
        }
        finally
        {
            // Setting null deletes the variable. It happens in finally so that a failed assertion
            // cannot leak the override into later tests.
            Environment.SetEnvironmentVariable(Variable, null);
            Environment.SetEnvironmentVariable("MOFURU_NetworkConfig__environment", null);
        }
    }

    [Fact]
    public void A_misspelt_setting_or_a_missing_section_is_an_error()
    {
        // The configuration binder ignores unknown keys by default, so a typing slip would
        // silently leave the default port in force; Load has to be strict for this to throw.
        var misspelt = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["NetworkConfig:DevelopmentServerPrt"] = "1" })
            .Build();
        var empty = new ConfigurationBuilder().Build();

        Assert.Throws<InvalidOperationException>(() => NetworkConfig.Load(misspelt));
        Assert.Throws<InvalidOperationException>(() => NetworkConfig.Load(empty));
    }

    /// <summary>
    /// The cases are a port that is no number, a port above 65535, an unknown key and an unknown
    /// environment. For a bad value the reason must quote key and value, for an unknown key at
    /// least the key.
    /// </summary>
    [Theory]
    [InlineData("--NetworkConfig:DevelopmentServerPort=abc", "NetworkConfig:DevelopmentServerPort=abc")]
    [InlineData("--NetworkConfig:DevelopmentServerPort=70000", "NetworkConfig:DevelopmentServerPort=70000")]
    [InlineData("--NetworkConfig:DevelopmentServerPrt=3100", "NetworkConfig:DevelopmentServerPrt")]
    [InlineData("--NetworkConfig:environment=Moon", "NetworkConfig:environment=Moon")]
    public void A_bad_override_turns_online_play_off_with_the_setting_named_and_keeps_the_shipped_address(string argument, string named)
    {
        var logs = new CapturingLoggerProvider();
        var logger = LoggerFactory.Create(b => b.AddProvider(logs)).CreateLogger("Online.Settings");

        var online = OnlineAvailability.Load([argument], logger);

        Assert.False(online.IsAvailable);
        Assert.Contains(named, online.Reason);
        // The whole config falls back to the shipped one, the environment included, so even "Moon"
        // ends at the local development server.
        Assert.Equal("http://127.0.0.1:3000", new NetworkConfigLoader(online.Config).CreateClientConfig().ToStringURI());
        Assert.Single(logs.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_bad_environment_variable_leaves_offline_play_as_it_was()
    {
        const string Variable = "MOFURU_NetworkConfig__DevelopmentServerPort";
        // Set before the rig starts, so that the host already meets the bad value while it is
        // being built.
        Environment.SetEnvironmentVariable(Variable, "abc");
        try
        {
            using var rig = MofuruReversi.Tests.Match.MatchRig.Start(MofuruReversi.Scenes.QuickMatchKind.TwoPlayers);
            var online = rig.Host.AppServices.GetRequiredService<OnlineAvailability>();
            Assert.False(online.IsAvailable);
            Assert.Contains("NetworkConfig:DevelopmentServerPort=abc", online.Reason);
            // Taking the first legal move and seeing the turn pass to Light shows that a local
            // game still accepts input.
            var move = rig.Board.GetMoves()[0];
            rig.TapSquare(move.x, move.z);
            Assert.Equal(MofuruReversi.Engine.Player.Light, rig.Board.turn);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Variable, null);
        }
    }

    [Fact]
    public void Good_overrides_leave_online_play_available()
    {
        // The development port is overridden while staging is selected, so the values must be
        // bound independently of which environment is in use.
        var online = OnlineAvailability.Load(["--NetworkConfig:DevelopmentServerPort=3100", "--NetworkConfig:environment=Staging"],
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.True(online.IsAvailable);
        Assert.Null(online.Reason);
        Assert.Equal((NetworkConfig.Environment.Staging, 3100), (online.Config.environment, online.Config.DevelopmentServerPort));
    }

    [Fact]
    public void Installer_binds_the_settings_and_one_loader()
    {
        var config = ThreeServers(NetworkConfig.Environment.Staging);
        var services = new ServiceCollection();
        new NetworkConfigInstaller(config).InstallBindings(services);

        using var provider = services.BuildServiceProvider();

        Assert.Same(config, provider.GetRequiredService<NetworkConfig>());
        // Resolving twice and getting the same object pins the loader as a singleton; the next
        // assertion shows it was built from the installed config.
        Assert.Same(provider.GetRequiredService<NetworkConfigLoader>(), provider.GetRequiredService<NetworkConfigLoader>());
        Assert.Equal("staging", provider.GetRequiredService<NetworkConfigLoader>().CreateClientConfig().env);
    }

    private static NetworkConfig ThreeServers(NetworkConfig.Environment environment) => new()
    {
        environment = environment,
        DevelopmentServerUrl = "dev.host",
        DevelopmentServerPort = 1,
        StagingServerUrl = "stage.host",
        StagingServerPort = 2,
        ProductionServerUrl = "prod.host",
        ProductionServerPort = 3,
    };
}
