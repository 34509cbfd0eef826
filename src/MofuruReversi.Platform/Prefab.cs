namespace MofuruReversi.Platform;

/// <summary>
/// A template that builds a fresh object tree each time it is instantiated. Templates are code,
/// not serialized objects, so a clone is simply another run of the builder.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject?, GameObject> _build;

    public Prefab(string name, Func<GameObject?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(GameObject? parent = null) => _build(parent);
}
