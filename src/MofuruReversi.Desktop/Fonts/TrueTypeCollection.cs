using System.Buffers.Binary;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// Reads TrueType/OpenType collections (.ttc): where a face starts in the file, checked before
/// the rasterizer reads it in place, or the face rebuilt as its own sfnt file (its offset table
/// and a copy of each table it uses).
/// </summary>
public static class TrueTypeCollection
{
    private const uint TtcTag = 0x74746366; // 'ttcf'

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == TtcTag;

    /// <summary>Number of faces in a collection.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) throw new InvalidDataException("not a TrueType collection");
        uint n = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (n == 0 || 12 + 4L * n > data.Length) throw new InvalidDataException("bad face count in collection header");
        return (int)n;
    }

    /// <summary>
    /// Where face <paramref name="index"/> starts in a font file (0 for a standalone font),
    /// after checking that every table the face names lies inside the file.
    /// </summary>
    public static int FaceOffset(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "a standalone font has one face");
            ReadTables(data, data);
            return 0;
        }
        int offset = CollectionFaceOffset(data, index);
        ReadTables(data, data[offset..]);
        return offset;
    }

    private static int CollectionFaceOffset(ReadOnlySpan<byte> data, int index)
    {
        int count = FaceCount(data);
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {count} faces");
        long faceOffset = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
        if (faceOffset + 12 > data.Length) throw new InvalidDataException("face offset outside the file");
        return (int)faceOffset;
    }

    /// <summary>A face's table directory; table offsets count from the start of the file.</summary>
    private static (uint Tag, uint Checksum, int Offset, int Length)[] ReadTables(ReadOnlySpan<byte> data, ReadOnlySpan<byte> face)
    {
        if (face.Length < 12) throw new InvalidDataException("file too short for a font");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        if (numTables == 0 || 12 + 16L * numTables > face.Length) throw new InvalidDataException("bad table directory");
        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[numTables];
        for (int t = 0; t < numTables; t++)
        {
            var rec = face[(12 + 16 * t)..];
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            long off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off + len > data.Length) throw new InvalidDataException($"table {TagName(tag)} lies outside the file");
            tables[t] = (tag, sum, (int)off, (int)len);
        }
        return tables;
    }

    /// <summary>Rebuilds face <paramref name="index"/> of a collection as a standalone font file.</summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        var face = data[CollectionFaceOffset(data, index)..];
        uint sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(face);
        var tables = ReadTables(data, face);
        int numTables = tables.Length;
        long total = 12 + 16L * numTables;
        foreach (var t in tables) total += Align4(t.Length);
        if (total > int.MaxValue) throw new InvalidDataException("face too large");

        var output = new byte[total];
        var o = output.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(o, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)numTables);
        // searchRange, entrySelector, rangeShift as the sfnt header defines them.
        int entrySelector = 0;
        while ((2 << entrySelector) <= numTables) entrySelector++;
        int searchRange = 16 << entrySelector;
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(numTables * 16 - searchRange));

        long pos = 12 + 16L * numTables;
        for (int t = 0; t < numTables; t++)
        {
            var (tag, sum, off, len) = tables[t];
            var rec = o[(12 + 16 * t)..];
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)len);
            data.Slice(off, len).CopyTo(o[(int)pos..]);
            pos += Align4(len);
        }
        return output;
    }

    private static long Align4(long n) => (n + 3) & ~3L;

    private static string TagName(uint tag) => string.Create(4, tag, static (s, t) =>
    {
        for (int i = 0; i < 4; i++) s[i] = (char)((t >> (24 - 8 * i)) & 0xFF);
    });
}
