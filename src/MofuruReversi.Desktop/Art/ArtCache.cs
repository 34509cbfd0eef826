using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Finished pictures (whole mip chains) kept on disk between runs, so a start only reads them.
/// An entry's file name carries the picture's name, the size it was painted at and a key made of
/// the painter's build and, for pictures with words, the fonts; a changed painter or font finds no
/// entry and paints afresh. Every entry carries a hash of its pixels: a damaged or truncated file is
/// treated as missing (and replaced), never shown.
/// </summary>
public sealed class ArtCache
{
    private const uint Magic = 0x3150494D; // "MIP1"
    private const int HeaderSize = 4 + 4 + 4 + 4 + 8 + 8 + 8; // magic, width, height, levels, pixel bytes, packed bytes, checksum

    private readonly string _directory;
    private readonly string _painterKey;

    public ArtCache(string directory, string painterKey)
    {
        _directory = directory;
        _painterKey = painterKey;
    }

    /// <summary>The painters' build: any change to the code that paints gives a new key.</summary>
    public static string PainterBuild => typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    /// <summary>$XDG_CACHE_HOME/MofuruReversi/art on Linux (~/.cache when unset), the local application data folder elsewhere.</summary>
    public static string DefaultDirectory(Func<string, string?> env)
    {
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS()) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        else
        {
            var xdg = env("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }
        return Path.Combine(root, "MofuruReversi", "art");
    }

    public string Directory => _directory;

    /// <summary>The stored picture, or null when there is none or it does not check out.</summary>
    public MipChain? TryLoad(string name, string extraKey, (int Width, int Height)? size = null)
    {
        var path = PathFor(name, extraKey, size);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var chain = Decode(file, size);
        if (chain is null) TryDelete(path);
        return chain;
    }

    /// <summary>Whether an entry is there (not whether it checks out: that is seen when it is read).</summary>
    public bool Contains(string name, string extraKey, (int Width, int Height)? size = null) => File.Exists(PathFor(name, extraKey, size));

    /// <summary>Stores a picture; a failure to write only costs the next start a repaint.</summary>
    public bool TryStore(string name, string extraKey, MipChain chain, bool sized = false)
    {
        var path = PathFor(name, extraKey, sized ? (chain.Width, chain.Height) : null);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(_directory);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                Encode(f, chain);
            // A reader sees the old entry or the new one, never half of one.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// The entry's file. A picture painted at a size asked for (one that follows the window) has
    /// that size in its name, so the sizes sit side by side; the others are checked against the
    /// size in the entry.
    /// </summary>
    public string PathFor(string name, string extraKey, (int Width, int Height)? size)
    {
        var key = Checksum([Encoding.UTF8.GetBytes(_painterKey + "\n" + extraKey)]).ToString("x16");
        return Path.Combine(_directory, size is { } s ? $"{name}.{s.Width}x{s.Height}.{key}.mip" : $"{name}.{key}.mip");
    }

    internal static void Encode(Stream output, MipChain chain)
    {
        long raw = 0;
        foreach (var l in chain.Levels) raw += l.Length;
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], chain.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], chain.Height);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], chain.Levels.Length);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], raw);
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            foreach (var l in chain.Levels) z.Write(l);
        BinaryPrimitives.WriteInt64LittleEndian(header[24..], packed.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[32..], Checksum(chain.Levels));
        output.Write(header);
        packed.Position = 0;
        packed.CopyTo(output);
    }

    internal static MipChain? Decode(byte[] file, (int Width, int Height)? size)
    {
        if (file.Length < HeaderSize) return null;
        var header = file.AsSpan(0, HeaderSize);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int levels = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        long raw = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        if (BinaryPrimitives.ReadInt64LittleEndian(header[24..]) != file.Length - HeaderSize) return null; // cut short or run on
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || levels < 1 || levels > 15) return null;
        if (size is { } want && (want.Width != w || want.Height != h)) return null;
        var sizes = MipChain.LevelSizes(w, h, levels);
        long expected = 0;
        foreach (var s in sizes) expected += s;
        if (sizes.Length != levels || expected != raw) return null;
        var data = new byte[levels][];
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, HeaderSize, file.Length - HeaderSize), CompressionMode.Decompress);
            for (int i = 0; i < levels; i++)
            {
                data[i] = new byte[sizes[i]];
                z.ReadExactly(data[i]);
            }
            if (z.Read(new byte[1]) != 0) return null; // longer than it says: not ours
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        if (Checksum(data) != BinaryPrimitives.ReadUInt64LittleEndian(header[32..])) return null;
        return MipChain.FromLevels(w, h, data);
    }

    /// <summary>
    /// A 64-bit checksum of the bytes (multiply-rotate over 8-byte words, then a final mix): it is
    /// there to notice damage, not to resist tampering, and needs no cryptography library.
    /// </summary>
    internal static ulong Checksum(byte[][] parts)
    {
        const ulong K1 = 0x9E3779B185EBCA87, K2 = 0xC2B2AE3D27D4EB4F;
        ulong h = K2;
        foreach (var part in parts)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(part.AsSpan(0, part.Length & ~7));
            foreach (var w in words) h = (ulong.RotateLeft(h ^ (w * K1), 31) * K2) + 0x165667B19E3779F9;
            for (int i = part.Length & ~7; i < part.Length; i++) h = ulong.RotateLeft(h ^ (part[i] * K1), 11) * K2;
            h ^= (ulong)part.Length;
        }
        h ^= h >> 33;
        h *= K1;
        h ^= h >> 29;
        h *= K2;
        return h ^ (h >> 32);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
