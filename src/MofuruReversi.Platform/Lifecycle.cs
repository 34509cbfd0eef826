/*
 * Carries each component through injection, Awake, OnEnable, Start, per-frame updates, OnDisable
 * and OnDestroy, with flags on the component recording how far it has come. Outside a build,
 * OnComponentAdded runs the first steps at once; between BeginBuild and EndBuild, components
 * collect in _pending and take those steps as a batch. RunFrame then gives Start and the updates.
 * Lifecycle callbacks go through Guard, which keeps one failure from stopping the others unless
 * the host rethrows, while Injector supplies services by calling Construct methods through
 * reflection.
 */
using System.Reflection;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>
/// Drives component lifecycles for one host. Components run in the order they were added.
/// While a scene is being built, new components wait until the scene's container exists, then
/// all of them are injected, then awoken, then enabled, so Awake may rely on injected members.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly List<Component> _all = new();
    private readonly List<Component> _pending = new();
    private int _buildDepth;
    private bool _needsCompaction;
    private ILogger? _logger;

    public Lifecycle(GameHost host) => _host = host;

    private ILogger Log => _logger ??= _host.LoggerFactory.CreateLogger("Platform.Lifecycle");

    /// <summary>
    /// Destroyed components still count until RunFrame compacts the list.
    /// </summary>
    public int LiveComponentCount => _all.Count;

    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build phase: inject, awake, enable every component added during it.</summary>
    public void EndBuild(IServiceProvider services)
    {
        // Builds nest; only the outermost end processes the batch.
        if (--_buildDepth > 0) return;
        var batch = _pending.ToArray();
        // Emptied before any callback runs, because the handlers for enabled and active changes
        // skip components that are still pending.
        _pending.Clear();
        foreach (var c in batch) if (!c.Destroyed) Injector.Inject(c, services);
        // Components under an inactive object get no Awake here; OnHierarchyActiveChanged gives it
        // when the object becomes active.
        foreach (var c in batch) if (!c.Destroyed && c.GameObject.ActiveInHierarchy) Awake(c);
        foreach (var c in batch) if (!c.Destroyed && c.IsActiveAndEnabled) Enable(c);
    }

    public void OnComponentAdded(Component c)
    {
        _all.Add(c);
        if (_buildDepth > 0) { _pending.Add(c); return; }
        Injector.Inject(c, _host.CurrentServices);
        if (c.GameObject.ActiveInHierarchy) Awake(c);
        if (c.IsActiveAndEnabled) Enable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.Destroyed || _buildDepth > 0 && _pending.Contains(c)) return;
        if (c.IsActiveAndEnabled) Enable(c);
        else Disable(c);
    }

    public void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            // An object that is itself switched off stays inactive when its parent turns on, so
            // its components wait.
            if (active && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed || _buildDepth > 0 && _pending.Contains(c)) continue;
                if (active)
                {
                    Awake(c);
                    if (c.IsActiveAndEnabled) Enable(c);
                }
                else Disable(c);
            }
        }
    }

    private void Awake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
    }

    private void Enable(Component c)
    {
        // Awake must come first, and the flag pairs each OnEnable with one OnDisable, however
        // often the state is reported.
        if (c.EnabledCalled || !c.Awoken) return;
        c.EnabledCalled = true;
        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        // OnDisable comes before the Destroyed mark, which in turn comes before OnDestroy, so a
        // nested destroy of the same component returns at once.
        Disable(c);
        c.Destroyed = true;
        if (c.Awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.RunDisposables();
        c.GameObject.RemoveComponentInternal(c);
        _pending.Remove(c);
        // _all is left alone here: removing an entry during RunFrame would shift the indexes and
        // skip a component.
        _needsCompaction = true;
    }

    public void DestroyObject(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so a parent's OnDestroy can still see nothing half-alive below it.
        foreach (var child in obj.Children.ToArray()) DestroyObject(child);
        foreach (var c in obj.Components.ToArray()) DestroyComponent(c);
        obj.IsDestroyed = true;
        if (obj.Parent is not null) obj.Parent.RemoveChildInternal(obj);
        else _host.SceneManager.RemoveRoot(obj);
    }

    /// <summary>Start for every component that is live and not started yet, then Update for all.</summary>
    public void RunFrame()
    {
        // Components added during this frame lie past count, so they get Start and Update from the
        // next frame on.
        int count = _all.Count;
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            // EnabledCalled is still false for a component waiting in _pending, so Start cannot
            // run before injection.
            if (!c.Started && c.IsActiveAndEnabled && c.EnabledCalled)
            {
                c.Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
        }
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            // Checked again at each step, so a component disabled by an earlier Update in this
            // frame is passed over.
            if (c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.Update(), "Update");
        }
        for (int i = 0; i < count && i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, static x => x.LateUpdate(), "LateUpdate");
        }
        if (_needsCompaction)
        {
            _all.RemoveAll(static c => c.Destroyed);
            _needsCompaction = false;
        }
    }

    public void Broadcast(Action<Component> action, string what)
    {
        // A snapshot, so the action may add or destroy components; disabled ones are called too if
        // they were awoken.
        foreach (var c in _all.ToArray())
            if (!c.Destroyed && c.Awoken) Guard(c, action, what);
    }

    public IEnumerable<Component> LiveComponents()
    {
        // Reads _all lazily, so adding a component while enumerating makes the list's enumerator
        // throw.
        foreach (var c in _all) if (!c.Destroyed) yield return c;
    }

    /// <summary>
    /// SaveFailedException is swallowed even when the host rethrows component exceptions.
    /// </summary>
    private void Guard(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (SaveFailedException)
        {
            // Already told (log and notice) where the save failed; the component goes on next frame.
        }
        catch (Exception e) when (!_host.RethrowComponentExceptions)
        {
            // One broken component must not stop the frame for every other one.
            Log.LogError(e, "{Step} of {Component} failed", what, c);
        }
    }
}

/// <summary>Calls a component's or plain object's <c>Construct(…)</c> methods with services.</summary>
public static class Injector
{
    private static readonly Dictionary<Type, MethodInfo[]> Cache = new();
    private static readonly Lock CacheLock = new();

    public static void Inject(object target, IServiceProvider services)
    {
        foreach (var m in ConstructMethods(target.GetType()))
        {
            var ps = m.GetParameters();
            var args = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                args[i] = services.GetService(ps[i].ParameterType);
                // An unresolved parameter takes its declared default; one without a default is an
                // error.
                if (args[i] is null && !ps[i].HasDefaultValue)
                    throw new InvalidOperationException(
                        $"cannot inject {ps[i].ParameterType.Name} into {target.GetType().Name}.Construct: no binding");
                if (args[i] is null) args[i] = ps[i].DefaultValue;
            }
            try { m.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what Construct throws; this rethrows the inner exception with
                // its own stack trace.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    private static MethodInfo[] ConstructMethods(Type type)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var list = new List<MethodInfo>();
            // Base classes first, so a derived Construct sees its base already injected.
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
            // Pushed from derived to base, the stack is read from base to derived; DeclaredOnly
            // lists each class's own methods, private ones included.
            foreach (var t in chain)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == "Construct" && m.ReturnType == typeof(void)) list.Add(m);
            var arr = list.ToArray();
            Cache[type] = arr;
            return arr;
        }
    }
}
