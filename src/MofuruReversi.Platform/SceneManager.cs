using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Platform;

/// <summary>
/// Registered scenes and the one active scene. A load replaces the active scene at the end of
/// the frame: every object not marked to survive is destroyed, the old container is disposed,
/// then the new scene is built, bound, injected and awoken.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, SceneContent> _scenes = new(StringComparer.Ordinal);
    private readonly List<GameObject> _survivors = new();
    private readonly Subject<Scene> _sceneLoaded = new();
    private string? _pending;
    private ServiceProvider? _sceneProvider;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? ActiveScene { get; private set; }

    public Observable<Scene> SceneLoaded => _sceneLoaded;

    /// <summary>Objects kept across scene loads.</summary>
    public IReadOnlyList<GameObject> SurvivingObjects => _survivors;

    public int LoadCount { get; private set; }

    public void Register(SceneContent content)
    {
        _scenes[content.Name] = content;
        if (content.Path is { } p) _scenes[p] = content;
    }

    public bool IsRegistered(string nameOrPath) => _scenes.ContainsKey(nameOrPath);

    /// <summary>Asks for a scene load at the end of the current frame.</summary>
    public void LoadScene(string nameOrPath)
    {
        if (!_scenes.ContainsKey(nameOrPath)) throw new ArgumentException($"no scene '{nameOrPath}'", nameof(nameOrPath));
        _pending = nameOrPath;
    }

    public bool HasPendingLoad => _pending is not null;

    internal void RunPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Loads a scene at once (start-up and tests); inside a frame use <see cref="LoadScene"/>.</summary>
    public Scene LoadNow(string nameOrPath)
    {
        using var _ = _host.Enter();
        var content = _scenes.TryGetValue(nameOrPath, out var c) ? c
            : throw new ArgumentException($"no scene '{nameOrPath}'", nameof(nameOrPath));
        Unload();
        var scene = new Scene(content.Name, content.Path);
        ActiveScene = scene;
        _host.Lifecycle.BeginBuild();
        ServiceProvider provider;
        try
        {
            content.Build(scene);
            var services = new ServiceCollection();
            _host.ForwardAppServices(services);
            services.AddSingleton(scene);
            content.InstallBindings(services, scene);
            provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = false });
            _sceneProvider = provider;
            scene.Services = provider;
        }
        finally
        {
            _host.Lifecycle.EndBuild(scene.Services ?? _host.AppServices);
        }
        scene.IsLoaded = true;
        LoadCount++;
        content.OnLoaded(scene);
        _host.LoggerFactory.CreateLogger("Platform.SceneManager").LogDebug("scene {Scene} loaded", scene.Name);
        _sceneLoaded.OnNext(scene);
        return scene;
    }

    private void Unload()
    {
        var old = ActiveScene;
        if (old is null) return;
        foreach (var root in old.RootObjects.ToArray())
            if (!root.SurvivesSceneLoad) GameObject.Destroy(root);
        foreach (var root in old.RootObjects.ToArray())
            if (root.SurvivesSceneLoad && !_survivors.Contains(root))
            {
                _survivors.Add(root);
                root.SetSceneRecursive(null);
            }
        old.IsLoaded = false;
        old.Disposables.Dispose();
        _sceneProvider?.Dispose();
        _sceneProvider = null;
        ActiveScene = null;
    }

    internal void AddRoot(GameObject o)
    {
        if (o.SurvivesSceneLoad) { if (!_survivors.Contains(o)) _survivors.Add(o); return; }
        var scene = ActiveScene;
        if (scene is null)
        {
            // Objects made before any scene (boot-time managers) live beside the scenes.
            _survivors.Add(o);
            return;
        }
        scene.AddRoot(o);
        o.SetSceneRecursive(scene);
    }

    internal void RemoveRoot(GameObject o)
    {
        _survivors.Remove(o);
        ActiveScene?.RemoveRoot(o);
    }

    /// <summary>Root objects of the active scene, then the surviving ones.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        if (ActiveScene is { } s)
            foreach (var r in s.RootObjects) yield return r;
        foreach (var r in _survivors) yield return r;
    }

    /// <summary>Every live, active-and-enabled component of type T in the loaded objects.</summary>
    public IEnumerable<T> ActiveComponents<T>() where T : Component
    {
        foreach (var root in AllRoots().ToArray())
            foreach (var t in root.GetComponentsInChildren<T>())
                if (t.IsActiveAndEnabled) yield return t;
    }

    /// <summary>Fills <paramref name="into"/> with active components of type T without allocating.</summary>
    public void CollectActive<T>(List<T> into) where T : Component
    {
        into.Clear();
        if (ActiveScene is { } s)
            for (int i = 0; i < s.RootObjects.Count; i++) Collect(s.RootObjects[i], into);
        for (int i = 0; i < _survivors.Count; i++) Collect(_survivors[i], into);
    }

    private static void Collect<T>(GameObject o, List<T> into) where T : Component
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && t.Enabled && !t.IsDestroyed) into.Add(t);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    /// <summary>Active canvases in drawing order (by sort order, then tree order).</summary>
    public List<Canvas> ActiveCanvases()
    {
        var list = new List<Canvas>();
        CollectActiveCanvases(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the active canvases in drawing order, without allocating.</summary>
    public void CollectActiveCanvases(List<Canvas> into)
    {
        CollectActive(into);
        // Insertion sort: stable, so equal sort orders keep tree order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}
