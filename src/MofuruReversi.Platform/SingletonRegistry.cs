/*
 * Two levels of locking work here: _gate covers each short map access, while the lock from LockFor
 * is held by the caller across its check, creation and Set.
 */
namespace MofuruReversi.Platform;

/// <summary>Per-host store behind <see cref="SingletonComponent{T}"/>: instances, locks, quit flag.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> _instances = new();
    private readonly Dictionary<Type, Lock> _locks = new();
    private readonly Lock _gate = new();

    public bool IsQuitting { get; internal set; }

    internal Lock LockFor(Type t)
    {
        lock (_gate)
        {
            if (!_locks.TryGetValue(t, out var l)) _locks[t] = l = new Lock();
            return l;
        }
    }

    internal Component? Get(Type t)
    {
        lock (_gate)
        {
            // A destroyed component counts as absent and its entry is dropped, so the caller goes
            // on to find or create another.
            if (_instances.TryGetValue(t, out var c) && !c.IsDestroyed) return c;
            _instances.Remove(t);
            return null;
        }
    }

    internal void Set(Type t, Component c)
    {
        lock (_gate) _instances[t] = c;
    }

    internal void Clear(Type t, Component c)
    {
        // The identity check keeps a late OnDestroy of an old instance from removing its
        // replacement.
        lock (_gate)
            if (_instances.TryGetValue(t, out var cur) && ReferenceEquals(cur, c)) _instances.Remove(t);
    }
}
