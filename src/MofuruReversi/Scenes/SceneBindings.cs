using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>Binds a component a part built as the scene's single instance of its type.</summary>
internal static class SceneBindings
{
    public static T Bind<T>(IServiceCollection services, Scene scene) where T : class
    {
        var found = scene.FindComponent<T>() ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name}");
        services.AddSingleton(found);
        return found;
    }
}
