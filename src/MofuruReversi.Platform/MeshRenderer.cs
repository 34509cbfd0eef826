namespace MofuruReversi.Platform;

public enum MeshKind
{
    /// <summary>Unit cube centred on the origin.</summary>
    Box,
    /// <summary>A disk: a cylinder of diameter 1 and height 1 along y, centred on the origin, dark face up (+y).</summary>
    Disk,
    /// <summary>Unit square in the x–z plane facing +y.</summary>
    Quad,
    /// <summary>Soft round shadow on the x–z plane, diameter 1.</summary>
    Shadow,
}

/// <summary>The look of a 3-D object: its colour and an optional second colour for the other face.</summary>
public sealed class Material
{
    public Material(string name, Rgba color, Rgba? secondary = null)
    {
        Name = name;
        Color = color;
        Secondary = secondary ?? color;
    }

    public string Name { get; }
    public Rgba Color { get; }
    public Rgba Secondary { get; }

    public override string ToString() => Name;
}

/// <summary>Draws a primitive mesh with the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public Material? Material { get; set; }
}
