using Microsoft.Extensions.DependencyInjection;

namespace MofuruReversi.Platform;

/// <summary>
/// What a scene holds: <see cref="Build"/> creates its objects and components;
/// <see cref="InstallBindings"/> then binds the scene's single instances (it may bind
/// components found in the freshly built objects). Injection and Awake follow.
/// </summary>
public abstract class SceneContent
{
    public abstract string Name { get; }

    /// <summary>A second name the scene can be loaded by.</summary>
    public virtual string? Path => null;

    public abstract void Build(Scene scene);

    public virtual void InstallBindings(IServiceCollection services, Scene scene) { }

    /// <summary>After injection and Awake of the built objects (eager single instances go here).</summary>
    public virtual void OnLoaded(Scene scene) { }
}
