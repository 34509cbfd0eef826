using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// Composition of the game on a host: app-wide bindings and the scenes. The window and the
/// headless tests both start the game through here; only the ports differ.
/// </summary>
public static class GameApp
{
    /// <summary>Every slice of the main scene, in build order.</summary>
    public static IScenePart[] MainSceneParts() =>
    [
        // Parts are added here as they exist: match, menus, online dialogs, result, notices.
    ];

    /// <summary>App-wide bindings that live for the whole run (beside the ports the backend binds).</summary>
    public static void ConfigureAppServices(IServiceCollection services, GameAppOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton<Framework.Localization>();
    }

    /// <summary>Creates a host with the game's scenes registered; call <see cref="Start"/> next.</summary>
    public static GameHost CreateHost(GameAppOptions options, GameHostOptions hostOptions)
    {
        var configurePorts = hostOptions.ConfigureAppServices;
        hostOptions.ConfigureAppServices = services =>
        {
            configurePorts?.Invoke(services);
            ConfigureAppServices(services, options);
        };
        var host = new GameHost(hostOptions);
        host.SceneManager.Register(new MireloScene(options, MainSceneParts()));
        return host;
    }

    /// <summary>Loads the first scene.</summary>
    public static Scene Start(GameHost host) => host.SceneManager.LoadNow(MireloScene.SceneName);
}
