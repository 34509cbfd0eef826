/*
 * Registers the already loaded settings instance rather than its type, so the container injects
 * those same values into the single NetworkConfigLoader and anything else that asks for them.
 */
using Microsoft.Extensions.DependencyInjection;

namespace MofuruReversi.Online;

/// <summary>Makes the loaded <see cref="NetworkConfig"/> and its <see cref="NetworkConfigLoader"/> resolvable.</summary>
public sealed class NetworkConfigInstaller
{
    private readonly NetworkConfig _networkConfig;

    public NetworkConfigInstaller(NetworkConfig networkConfig)
    {
        _networkConfig = networkConfig;
    }

    public void InstallBindings(IServiceCollection services)
    {
        services.AddSingleton(_networkConfig);
        services.AddSingleton<NetworkConfigLoader>();
    }
}
