using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// The main scene's single instances (made when first needed) and its scene component. The
/// card game's instances of the shared code base are not carried: the Reversi app never runs it.
/// </summary>
public sealed class MemoryGameSceneInstaller : IScenePart
{
    public void Build(Scene scene, GameAppOptions options)
    {
        new GameObject("MemoryGameScene").AddComponent<MemoryGameScene>();
    }

    // TryAdd: instances the app container already holds (a test's fake connection) win.
    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        services.TryAddSingleton(sp => new TestClient(
            sp.GetRequiredService<ISocketIOConnectionFactory>(),
            sp.GetRequiredService<NetworkConfig>(),
            () => sp.GetRequiredService<Func<SaveDataManager>>()().LoadOnlineRating(),
            sp.GetRequiredService<ILogger<TestClient>>()));
        services.TryAddSingleton<ErrorHandling>();
        services.TryAddSingleton<CalcMemoryResult>();
        services.TryAddSingleton<MireloSaveExecutor>();
        services.TryAddSingleton<MemoryNetworkSettings>();
        services.TryAddSingleton<MemoryRandom>();
        services.TryAddSingleton<MemoryClient>();
        services.TryAddSingleton<ReversiClient>();
        services.TryAddSingleton<DailyBonus>();
        services.TryAddSingleton<MofuruReversiClient>();
    }
}
