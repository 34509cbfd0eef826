/*
 * Picks one environment's name, address and port from the settings and packs them for TestClient;
 * with Staging, for example, the result carries "staging", StagingServerUrl and StagingServerPort.
 * An unset environment is value 0, Development, while a value outside the enum throws instead of
 * falling back to some server. MofuruReversiClient asks for this before it connects.
 */
namespace MofuruReversi.Online;

/// <summary>Turns the <see cref="NetworkConfig"/> into the session client's address settings.</summary>
public sealed class NetworkConfigLoader
{
    private readonly NetworkConfig _networkConfig;

    public NetworkConfigLoader(NetworkConfig networkConfig)
    {
        _networkConfig = networkConfig;
    }

    /// <summary>A new <see cref="TestClient.ClientConfig"/> for the configured environment.</summary>
    public TestClient.ClientConfig CreateClientConfig() => _networkConfig.environment switch
    {
        NetworkConfig.Environment.Production => new TestClient.ClientConfig(
            "production", _networkConfig.ProductionServerUrl, _networkConfig.ProductionServerPort),
        NetworkConfig.Environment.Staging => new TestClient.ClientConfig(
            "staging", _networkConfig.StagingServerUrl, _networkConfig.StagingServerPort),
        NetworkConfig.Environment.Development => new TestClient.ClientConfig(
            "development", _networkConfig.DevelopmentServerUrl, _networkConfig.DevelopmentServerPort),
        _ => throw new ArgumentOutOfRangeException(
            nameof(NetworkConfig.environment), _networkConfig.environment, "unknown network environment"),
    };
}
