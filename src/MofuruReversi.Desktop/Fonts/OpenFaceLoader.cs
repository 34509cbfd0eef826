using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// Lets a font system use a face that is already open: a system only adds fonts as file bytes
/// and hands them to its loader, so the face is given to it as a small token in their place.
/// </summary>
internal sealed class OpenFaceLoader : IFontLoader
{
    // Keyed weakly: the systems keep this loader, and a token is needed only while it is added.
    private readonly ConditionalWeakTable<byte[], IFontSource> _faces = new();

    public byte[] Token(IFontSource face)
    {
        var token = new byte[1];
        _faces.Add(token, face);
        return token;
    }

    public IFontSource Load(byte[] data) =>
        _faces.TryGetValue(data, out var face) ? face : throw new ArgumentException("not a token from this loader", nameof(data));
}
