using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework;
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

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        services.AddSingleton(sp => new TestClient(
            sp.GetRequiredService<ISocketIOConnectionFactory>(),
            sp.GetRequiredService<NetworkConfig>(),
            () => sp.GetRequiredService<Func<SaveDataManager>>()().LoadOnlineRating(),
            sp.GetRequiredService<ILogger<TestClient>>()));
        services.AddSingleton<ErrorHandling>();
        services.AddSingleton<CalcMemoryResult>();
        services.AddSingleton<MireloSaveExecutor>();
        services.AddSingleton<MemoryNetworkSettings>();
        services.AddSingleton<MemoryRandom>();
        services.AddSingleton<MemoryClient>();
        services.AddSingleton<ReversiClient>();
        services.AddSingleton<DailyBonus>();
        services.AddSingleton<MofuruReversiClient>();
    }
}
