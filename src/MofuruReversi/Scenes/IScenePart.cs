using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// One slice of a scene's content (the match, the menus, the online dialogs, …). Parts build
/// in order, so a later part draws over an earlier one at the same canvas sort order.
/// </summary>
public interface IScenePart
{
    void Build(Scene scene, GameAppOptions options);

    void InstallBindings(IServiceCollection services, Scene scene);

    /// <summary>After the scene is injected and awoken.</summary>
    void OnLoaded(Scene scene, GameAppOptions options) { }
}
