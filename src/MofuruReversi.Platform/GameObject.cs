/*
 * Keeps the scene tree as parent and child links that are updated together, with components
 * hanging off each node. Whether a node is active is derived rather than stored, so SetActive and
 * SetParent compare the derived value before and after a change and tell the host's Lifecycle only
 * when it flips. Lifecycle is also told of added components and carries out destruction. A node
 * without a parent is handed to the host's SceneManager as a root. Lookups walk the tree afresh on
 * every call.
 */
namespace MofuruReversi.Platform;

/// <summary>A node of the scene tree: a name, children, components and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private GameObject? _parent;

    /// <summary>Creates an object as a root of the host's current scene (or under <paramref name="parent"/>).</summary>
    public GameObject(string name, GameObject? parent = null, bool ui = false)
        : this(parent?.Host ?? GameHost.Current, name, parent, ui) { }

    internal GameObject(GameHost host, string name, GameObject? parent, bool ui)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        if (ui) RectTransform = new RectTransform(this);
        // SetParent sees a null _parent here and so calls RemoveRoot for an object that was never
        // added as a root; that call has to tolerate it.
        if (parent is not null) SetParent(parent);
        else host.SceneManager.AddRoot(this);
    }

    public GameHost Host { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Layout of a UI object; null for plain and 3-D objects.</summary>
    public RectTransform? RectTransform { get; }

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene whose tree holds this object (the root's scene).</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Recurses up to the root, so one inactive ancestor is enough: a child whose own flag is true
    /// under a parent set inactive yields false.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent is null || _parent.ActiveInHierarchy);

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    internal Lifecycle Lifecycle => Host.Lifecycle;

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flag changes. Under an inactive parent the result is false both before
        // and after, so only the flag is stored and Lifecycle hears nothing.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (wasActive != ActiveInHierarchy) Lifecycle.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == _parent) return;
        // Walks up from the new parent, which also catches an object parented to itself. It runs
        // before any link changes, so a throw leaves the tree intact; a cycle would make Path and
        // ActiveInHierarchy recurse without end.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        bool wasActive = ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else Host.SceneManager.RemoveRoot(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else Host.SceneManager.AddRoot(this);
        // Comes last so that whatever Lifecycle triggers already sees the new parent and scene.
        if (wasActive != ActiveInHierarchy) Lifecycle.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Keeps this root object (and its tree) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (_parent is not null) throw new InvalidOperationException("only root objects survive scene loads");
        SurvivesSceneLoad = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Set before Lifecycle is told, because the component reaches its Host, Transform and Name
        // through this reference.
        component.GameObject = this;
        _components.Add(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void RemoveChildInternal(GameObject child) => _children.Remove(child);

    public T? GetComponent<T>() where T : class
    {
        // Components are tried in the order they were added, and T may be an interface. The
        // Destroyed check hides a component that is marked but still listed.
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        // Runs lazily over the live list, so adding or removing a component on this object during
        // the enumeration makes the next step throw; copy the results first if the loop body does
        // that.
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) yield return t;
    }

    /// <summary>Depth-first, this object first, children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildren<T>(includeInactive)) return t;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends its whole branch, since nothing below it can be active either.
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        // Indexing rereads Count at each step, so a child appended during the walk is visited
        // instead of breaking an enumerator.
        for (int i = 0; i < _children.Count; i++)
            foreach (var t in _children[i].GetComponentsInChildren<T>(includeInactive))
                yield return t;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's; active state is
        // ignored.
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a relative path of names ("Header/MenuButton").</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            // The first child with the name is taken and there is no backtracking: with two
            // children named "Header", "Header/MenuButton" searches only the first. An empty path
            // returns this object.
            foreach (var c in o._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Pre-order walk of this object and its descendants.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].SelfAndDescendants())
                yield return d;
    }

    /// <summary>Destroys the object, its children and components at once.</summary>
    public static void Destroy(GameObject obj) => obj.Lifecycle.DestroyObject(obj);

    /// <summary>Builds a new object tree from a template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Prefab template, GameObject? parent = null) => template.Instantiate(parent);

    public override string ToString() => Path;
}
