namespace MofuruReversi.Desktop.Rendering;

/// <summary>A range of the shared index buffer drawn with one colour.</summary>
internal readonly record struct MeshPart(int StartIndex, int PrimitiveCount);
