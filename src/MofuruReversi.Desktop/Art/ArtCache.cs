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
/// treated as missing (and replaced), never shown. A header is believed only as far as the file's
/// own length allows: nothing is allocated for sizes the file cannot hold. The folder is kept under
/// <see cref="MaxBytes"/>, the entries used longest ago going first.
/// </summary>
public sealed class ArtCache
{
    private const uint Magic = 0x3150494D; // "MIP1"
    private const int HeaderSize = 4 + 4 + 4 + 4 + 8 + 8 + 8; // magic, width, height, levels, pixel bytes, packed bytes, checksum

    /// <summary>The longest side an entry may claim: larger than any picture the studio paints.</summary>
    public const int MaxSide = 8192;

    /// <summary>Deflate's best case: no stream of n bytes inflates to more than about 1032 n.</summary>
    private const long MaxInflation = 1032;

    /// <summary>The cache's folder is pruned to this many bytes (64 MiB), least recently used first.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    private readonly string _directory;
    private readonly string _painterKey;
    private readonly Lock _pruning = new();

    public ArtCache(string directory, string painterKey, long maxBytes = DefaultMaxBytes)
    {
        _directory = directory;
        _painterKey = painterKey;
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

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
        else Touch(path);
        return chain;
    }

    /// <summary>
    /// Whether an entry is there and checks out: read through and its checksum compared, 64 KiB at
    /// a time (nothing is kept); a bad one is removed, so it is painted again.
    /// </summary>
    public bool Contains(string name, string extraKey, (int Width, int Height)? size = null)
    {
        var path = PathFor(name, extraKey, size);
        bool good;
        try
        {
            if (!File.Exists(path)) return false;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            good = Verify(f, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!good) TryDelete(path);
        else Touch(path);
        return good;
    }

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
            Prune();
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

    /// <summary>What a header claims, once it is found possible for a file of <paramref name="fileLength"/> bytes; null otherwise.</summary>
    private static (int Width, int Height, long[] Sizes, ulong Sum)? ReadHeader(ReadOnlySpan<byte> header, long fileLength, (int Width, int Height)? size)
    {
        if (fileLength < HeaderSize || header.Length < HeaderSize) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int levels = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        long raw = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        long packed = BinaryPrimitives.ReadInt64LittleEndian(header[24..]);
        if (packed != fileLength - HeaderSize) return null; // cut short or run on
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || levels < 1 || levels > 15) return null;
        if (size is { } want && (want.Width != w || want.Height != h)) return null;
        // The pixels must fit in what the file holds, however well they packed.
        if (raw <= 0 || raw > packed * MaxInflation) return null;
        var sizes = MipChain.LevelSizes(w, h, levels);
        long expected = 0;
        foreach (var s in sizes) expected += s;
        if (sizes.Length != levels || expected != raw) return null;
        return (w, h, sizes, BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
    }

    internal static MipChain? Decode(byte[] file, (int Width, int Height)? size)
    {
        if (ReadHeader(file, file.Length, size) is not { } head) return null;
        var data = new byte[head.Sizes.Length][];
        try
        {
            using var z = new DeflateStream(new MemoryStream(file, HeaderSize, file.Length - HeaderSize), CompressionMode.Decompress);
            for (int i = 0; i < data.Length; i++)
            {
                data[i] = new byte[head.Sizes[i]];
                z.ReadExactly(data[i]);
            }
            if (z.Read(new byte[1]) != 0) return null; // longer than it says: not ours
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        if (Checksum(data) != head.Sum) return null;
        return MipChain.FromLevels(head.Width, head.Height, data);
    }

    /// <summary>Whether the entry in <paramref name="file"/> checks out, read in small pieces.</summary>
    internal static bool Verify(Stream file, (int Width, int Height)? size)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (file.Length < HeaderSize) return false;
        file.ReadExactly(header);
        if (ReadHeader(header, file.Length, size) is not { } head) return false;
        var sum = new Hasher();
        var chunk = new byte[1 << 16]; // a multiple of 8: the words line up as in one piece
        try
        {
            using var z = new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true);
            foreach (var levelBytes in head.Sizes)
            {
                for (long left = levelBytes; left > 0;)
                {
                    int n = (int)Math.Min(chunk.Length, left);
                    z.ReadExactly(chunk.AsSpan(0, n));
                    sum.Add(chunk.AsSpan(0, n));
                    left -= n;
                }
                sum.EndPart(levelBytes);
            }
            if (z.Read(new byte[1]) != 0) return false;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        return sum.Finish() == head.Sum;
    }

    /// <summary>Total bytes of the entries in the folder now.</summary>
    public long StoredBytes()
    {
        try
        {
            return new DirectoryInfo(_directory).EnumerateFiles("*.mip").Sum(static f => f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Removes the entries used longest ago (read or written) until the folder is under <see cref="MaxBytes"/>.</summary>
    public void Prune()
    {
        lock (_pruning)
        {
            List<FileInfo> files;
            try
            {
                files = new DirectoryInfo(_directory).EnumerateFiles("*.mip").ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            long total = files.Sum(static f => f.Length);
            if (total <= MaxBytes) return;
            foreach (var f in files.OrderBy(LastUsed))
            {
                if (total <= MaxBytes) break;
                long length = f.Length;
                TryDelete(f.FullName);
                total -= length;
            }
        }
    }

    private static DateTime LastUsed(FileInfo f) => f.LastAccessTimeUtc > f.LastWriteTimeUtc ? f.LastAccessTimeUtc : f.LastWriteTimeUtc;

    /// <summary>Marks an entry as just used (file systems mounted without access times would not).</summary>
    private static void Touch(string path)
    {
        try { File.SetLastAccessTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A 64-bit checksum of the bytes (multiply-rotate over 8-byte words, then a final mix): it is
    /// there to notice damage, not to resist tampering, and needs no cryptography library.
    /// </summary>
    internal static ulong Checksum(byte[][] parts)
    {
        var h = new Hasher();
        foreach (var part in parts)
        {
            h.Add(part);
            h.EndPart(part.Length);
        }
        return h.Finish();
    }

    /// <summary>The checksum fed piece by piece: every piece but a part's last is a multiple of 8 bytes.</summary>
    private struct Hasher()
    {
        private const ulong K1 = 0x9E3779B185EBCA87, K2 = 0xC2B2AE3D27D4EB4F;
        private ulong _h = K2;

        public void Add(ReadOnlySpan<byte> piece)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(piece[..(piece.Length & ~7)]);
            foreach (var w in words) _h = (ulong.RotateLeft(_h ^ (w * K1), 31) * K2) + 0x165667B19E3779F9;
            for (int i = piece.Length & ~7; i < piece.Length; i++) _h = ulong.RotateLeft(_h ^ (piece[i] * K1), 11) * K2;
        }

        public void EndPart(long length) => _h ^= (ulong)length;

        public readonly ulong Finish()
        {
            ulong h = _h;
            h ^= h >> 33;
            h *= K1;
            h ^= h >> 29;
            h *= K2;
            return h ^ (h >> 32);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
