using R3;

namespace MofuruReversi.Platform;

/// <summary>A loaded scene: its root objects and the container built for it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, string? path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    public string? Path { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>The scene's container (null until built); app services resolve through it too.</summary>
    public IServiceProvider? Services { get; internal set; }

    /// <summary>Disposed when the scene unloads: subscriptions that live as long as the scene.</summary>
    public CompositeDisposable Disposables { get; } = new();

    public bool IsLoaded { get; internal set; }

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }

    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    /// <summary>Finds an object by path from a root ("Canvas/Header/MenuButton").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            if (r.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first component of type T in the scene, inactive objects included.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
            if (r.GetComponentInChildren<T>(includeInactive: true) is { } t) return t;
        return null;
    }

    public IEnumerable<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        foreach (var r in _roots.ToArray())
            foreach (var t in r.GetComponentsInChildren<T>(includeInactive))
                yield return t;
    }
}
