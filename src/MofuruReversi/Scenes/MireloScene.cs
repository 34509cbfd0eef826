/*
 * Runs the three steps of setting up a scene (build, bindings, loaded) by passing each one on to
 * the scene parts in their given order, which matters because some parts look for objects that
 * earlier parts have made.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>The main scene: title, menus and the Reversi match, rebuilt on every reload.</summary>
public sealed class MireloScene : SceneContent
{
    public const string SceneName = Framework.Boot.MainScene.Name;
    public const string ScenePath = Framework.Boot.MainScene.Path;

    private readonly GameAppOptions _options;
    private readonly IScenePart[] _parts;

    public MireloScene(GameAppOptions options, IEnumerable<IScenePart> parts)
    {
        _options = options;
        // Copied once, so the three steps go through the same part instances in the same order.
        _parts = parts.ToArray();
    }

    public override string Name => SceneName;

    public override string? Path => ScenePath;

    public override void Build(Scene scene)
    {
        foreach (var p in _parts) p.Build(scene, _options);
    }

    public override void InstallBindings(IServiceCollection services, Scene scene)
    {
        foreach (var p in _parts) p.InstallBindings(services, scene);
    }

    public override void OnLoaded(Scene scene)
    {
        foreach (var p in _parts) p.OnLoaded(scene, _options);
    }
}
