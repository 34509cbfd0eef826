using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <c>Construct(…)</c> injection (when the component declares one), <see cref="Awake"/> once the
/// object is first active, <see cref="OnEnable"/>, <see cref="Start"/> before its first
/// <see cref="Update"/>, <see cref="Update"/> and <see cref="LateUpdate"/> every frame while
/// active and enabled, <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<IDisposable>? _disposeOnDestroy;
    private ILogger? _logger;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"'{GameObject.Name}' has no RectTransform");

    public GameHost Host => GameObject.Host;

    public string Name => GameObject.Name;

    public bool IsDestroyed => Destroyed;

    /// <summary>Logger named after the concrete component type.</summary>
    protected ILogger Logger => _logger ??= Host.LoggerFactory.CreateLogger(GetType().FullName ?? GetType().Name);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when this component takes part in the frame: enabled on an active object.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Disposes <paramref name="disposable"/> when this component is destroyed.</summary>
    public void DisposeOnDestroy(IDisposable disposable)
    {
        if (Destroyed) { disposable.Dispose(); return; }
        (_disposeOnDestroy ??= new List<IDisposable>()).Add(disposable);
    }

    internal void RunDisposables()
    {
        if (_disposeOnDestroy is null) return;
        foreach (var d in _disposeOnDestroy) d.Dispose();
        _disposeOnDestroy = null;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Destroys this component (not its object) at once.</summary>
    public void DestroySelf() => GameObject.Lifecycle.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
