namespace MofuruReversi.Desktop.Rendering;

/// <summary>The parts of a disk mesh: the two faces and the two halves of the rim.</summary>
internal readonly record struct DiskParts(MeshPart Top, MeshPart Bottom, MeshPart UpperSide, MeshPart LowerSide);
