namespace MofuruReversi.Platform;

/// <summary>
/// Base of the long-lived manager components: one live instance per type and host. The
/// instance is the stored one, else the first found in the loaded objects, else a new object
/// "{full type name} (singleton)" that survives scene loads. None once the app is quitting.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    public static T? Instance => InstanceFor(GameHost.Current);

    public static T? InstanceFor(GameHost host)
    {
        var reg = host.Singletons;
        if (reg.IsQuitting) return null;
        if (reg.Get(typeof(T)) is T stored) return stored;
        foreach (var root in host.SceneManager.AllRoots().ToArray())
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { IsDestroyed: false } found)
            {
                reg.Set(typeof(T), found);
                return found;
            }
        }
        lock (reg.LockFor(typeof(T)))
        {
            if (reg.Get(typeof(T)) is T again) return again;
            using var _ = host.Enter();
            var obj = new GameObject(host, typeof(T).FullName + " (singleton)", null, ui: false);
            obj.DontDestroyOnLoad();
            var created = obj.AddComponent<T>();
            reg.Set(typeof(T), created);
            return created;
        }
    }

    /// <summary>True when this object is the registered instance (managers that must exist once check it).</summary>
    protected bool IsTheInstance => ReferenceEquals(InstanceFor(Host), this);

    /// <summary>Destroys the singleton's object and forgets the instance.</summary>
    public void Destroy() => GameObject.Destroy(GameObject);

    protected internal override void OnDestroy() => Host.Singletons.Clear(typeof(T), this);

    protected internal override void OnApplicationQuit() => Host.Singletons.IsQuitting = true;
}
