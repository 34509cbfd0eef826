namespace MofuruReversi.Desktop.Fonts;

/// <summary>A font file on disk, and which face of it when it is a collection.</summary>
public sealed record FontFace(string Path, int Index, string Family, bool Bold)
{
    /// <summary>The face as a standalone font file (collections are unpacked in memory).</summary>
    public byte[] LoadStandalone()
    {
        var data = File.ReadAllBytes(Path);
        return TrueTypeCollection.IsCollection(data) ? TrueTypeCollection.ExtractFace(data, Index) : data;
    }
}
