/*
 * Tests reading single faces out of TrueType collections, both unpacked into a standalone font and
 * read in place from the file. Collect builds a collection from ordinary fonts, and ReadTables
 * takes a font apart again so that tables can be compared byte for byte. Drawn records what a font
 * source reports and rasterizes, which lets AssertMappedDrawsAsCopy compare a mapped face with its
 * unpacked copy. Hand-made headers cover the damaged files, which must fail with a defined
 * exception.
 */
using System.Buffers.Binary;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using MofuruReversi.Desktop.Fonts;

namespace MofuruReversi.Desktop.Tests.Fonts;

public sealed class TrueTypeCollectionTests
{
    /// <summary>Two standalone fonts joined into one collection file, tables copied as a collection lays them out.</summary>
    private static byte[] Collect(params byte[][] fonts)
    {
        var faces = fonts.Select(ReadTables).ToArray();
        // Layout is header, then the table directories of the faces, then table data. Two fonts
        // with 10 and 12 tables give a 20-byte header, directories of 172 and 204 bytes, and data
        // from byte 396, with the faces' directories at 20 and 192.
        int headerSize = 12 + 4 * fonts.Length;
        int dirSize = faces.Sum(f => 12 + 16 * f.Count);
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var data = new MemoryStream();
        var dirs = new MemoryStream();
        var faceOffsets = new List<int>();
        // Must be known before the loop, since the directories store offsets counted from the
        // start of the whole collection and not from their own face.
        int dataStart = headerSize + dirSize;
        foreach (var face in faces)
        {
            faceOffsets.Add(headerSize + (int)dirs.Length);
            var dir = new byte[12 + 16 * face.Count];
            // Bytes 6 to 11 of the directory head stay zero; the version and the table count are
            // the fields filled in.
            BinaryPrimitives.WriteUInt32BigEndian(dir, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)face.Count);
            for (int i = 0; i < face.Count; i++)
            {
                var (tag, sum, bytes) = face[i];
                // Taken before the table is appended, so the current length of the data is where
                // this table will start.
                int offset = dataStart + (int)data.Length;
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(12 + 16 * i), tag);
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(16 + 16 * i), sum);
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(20 + 16 * i), (uint)offset);
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(24 + 16 * i), (uint)bytes.Length);
                // The padding keeps the next offset on a 4-byte boundary, as dataStart is itself a
                // multiple of 4. A 5-byte table is followed by 3 zeros while its directory entry
                // still says 5.
                data.Write(bytes);
                while (data.Length % 4 != 0) data.WriteByte(0);
            }
            dirs.Write(dir);
        }
        var header = new byte[headerSize];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), (uint)fonts.Length);
        for (int i = 0; i < fonts.Length; i++) BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + 4 * i), (uint)faceOffsets[i]);
        // The order has to match the sums above: headerSize and dataStart are only right if the
        // header comes first and the data last.
        w.Write(header);
        w.Write(dirs.ToArray());
        w.Write(data.ToArray());
        return ms.ToArray();
    }

    /// <summary>
    /// Offsets are taken from the start of the array, so this reads a standalone font or an
    /// extracted face, not a face still inside a collection. Table order is kept, which lets
    /// callers compare the lists directly.
    /// </summary>
    private static List<(uint Tag, uint Sum, byte[] Bytes)> ReadTables(byte[] font)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new List<(uint, uint, byte[])>();
        for (int i = 0; i < n; i++)
        {
            var rec = font.AsSpan(12 + 16 * i);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint sum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            tables.Add((tag, sum, font.AsSpan(off, len).ToArray()));
        }
        return tables;
    }

    private static byte[] SystemFont(string name) => File.ReadAllBytes(TestFonts.Find(name));

    [TestFontFact]
    public void Each_face_comes_back_as_a_font_with_the_same_tables_that_the_rasterizer_reads()
    {
        var regular = SystemFont(TestFonts.Regular);
        var bold = SystemFont(TestFonts.Bold);
        var ttc = Collect(regular, bold);

        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        // Indexes follow the order in which the fonts were passed to Collect.
        foreach (var (index, original) in new[] { (0, regular), (1, bold) })
        {
            var face = TrueTypeCollection.ExtractFace(ttc, index);
            Assert.False(TrueTypeCollection.IsCollection(face));
            // Offsets and checksums are left out of the comparison; offsets legitimately change
            // when a face is moved into a file of its own. Hex strings make the byte arrays
            // compare by content.
            var expected = ReadTables(original).Select(t => (t.Tag, Convert.ToHexString(t.Bytes))).ToList();
            var actual = ReadTables(face).Select(t => (t.Tag, Convert.ToHexString(t.Bytes))).ToList();
            Assert.Equal(expected, actual);
            // Tables start on 4-byte boundaries, as the format requires.
            Assert.All(Enumerable.Range(0, actual.Count), i => Assert.Equal(0u, BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(20 + 16 * i)) % 4));
            var source = loader.Load(face);
            Assert.NotNull(source.GetGlyphId('A'));
        }
    }

    [Fact]
    public void Broken_or_foreign_files_are_refused_with_a_reason()
    {
        // Large enough to hold a header, so the refusal comes from its first four bytes and not
        // from its length.
        var notTtc = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(notTtc, 0x00010000);
        Assert.False(TrueTypeCollection.IsCollection(notTtc));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(notTtc, 0));

        // Declares one face, so index 0 is a fault of the data, while index 1 is a fault of the
        // caller and gets a different exception.
        var header = new byte[16];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), 4000); // face directory past the end
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(header, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(header, 1));

        // 44 bytes: header, one face offset, a directory head at 16 and one table record at 28.
        // The directory itself lies inside the file, so only checking the table's range can reveal
        // the damage.
        var lying = new byte[12 + 4 + 12 + 16];
        BinaryPrimitives.WriteUInt32BigEndian(lying, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(12), 16);
        BinaryPrimitives.WriteUInt16BigEndian(lying.AsSpan(16 + 4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(16 + 12 + 8), 10); // table offset
        BinaryPrimitives.WriteUInt32BigEndian(lying.AsSpan(16 + 12 + 12), 1_000_000); // and a length past the end
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(lying, 0));

        // Read in place, the same files are refused before the rasterizer sees them.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.FaceOffset(notTtc, 0));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.FaceOffset(header, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.FaceOffset(header, 1));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.FaceOffset(lying, 0));
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.ttc");
        try
        {
            // The second file is empty and has no header to inspect, yet must give the same
            // exception type as a damaged one.
            foreach (var file in new byte[][] { lying, [] })
            {
                File.WriteAllBytes(path, file);
                Assert.Throws<InvalidDataException>(() => MappedFontSource.Open(new FontFace(path, 0, "broken", false)));
            }
        }
        finally { File.Delete(path); }
    }

    /// <summary>Everything the text drawing asks of a face, for a few characters at two sizes.</summary>
    private static List<string> Drawn(FontStashSharp.Interfaces.IFontSource source, string text)
    {
        var seen = new List<string>();
        foreach (float size in new[] { 18f, 48f })
        {
            source.GetMetricsForSize(size, out int ascent, out int descent, out int lineHeight);
            seen.Add($"{size}: {ascent} {descent} {lineHeight}");
            // Reset for each size, so the first character has no left neighbour and records a
            // kerning of 0.
            int previous = -1;
            foreach (var c in text)
            {
                var id = source.GetGlyphId(c);
                Assert.NotNull(id);
                source.GetGlyphMetrics(id!.Value, size, out int advance, out int x0, out int y0, out int x1, out int y1);
                int w = x1 - x0, h = y1 - y0;
                // A glyph without an outline, such as a space, has a zero-sized box. It gets a
                // one-byte buffer that is never rasterized into, so its entry still has a fixed
                // form.
                var bitmap = new byte[Math.Max(1, w * h)];
                if (w > 0 && h > 0) source.RasterizeGlyphBitmap(id.Value, size, bitmap, 0, w, h, w);
                int kern = previous >= 0 ? source.GetGlyphKernAdvance(previous, id.Value, size) : 0;
                // The whole bitmap goes into the entry, so a single differing pixel makes the
                // comparison fail.
                seen.Add($"{c}@{size}: {id} {advance} {x0} {y0} {x1} {y1} kern {kern} {Convert.ToHexString(bitmap)}");
                previous = id.Value;
            }
        }
        return seen;
    }

    /// <summary>
    /// The file behind the face must exist for the whole call, while the copy is a standalone font
    /// in memory.
    /// </summary>
    private static void AssertMappedDrawsAsCopy(FontFace face, byte[] copy, string text)
    {
        var expected = Drawn(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(copy), text);
        var mapped = MappedFontSource.Open(face);
        Assert.Equal(expected, Drawn(mapped, text));
        // Disposing twice must be harmless, and a lookup afterwards must answer null for a
        // character that was found just before.
        mapped.Dispose();
        mapped.Dispose();
        Assert.Null(mapped.GetGlyphId(text[0]));
    }

    [TestFontFact]
    public void A_face_read_in_place_from_a_collection_draws_as_its_unpacked_copy()
    {
        var ttc = Collect(SystemFont(TestFonts.Regular), SystemFont(TestFonts.Bold));
        var path = Path.Combine(Path.GetTempPath(), $"collected-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(path, ttc);
        try
        {
            for (int index = 0; index < 2; index++)
                AssertMappedDrawsAsCopy(new FontFace(path, index, "DejaVu Sans", index == 1), TrueTypeCollection.ExtractFace(ttc, index), "AVWa.g");
        }
        finally { File.Delete(path); }
    }

    [JapaneseFontFact]
    public void The_system_japanese_face_is_found_unpacked_and_draws_kana_and_kanji()
    {
        // Uses the machine's real fonts; the attribute skips the test where this lookup would give
        // null.
        var face = new FontLocator().Japanese(bold: false);
        Assert.NotNull(face);
        var bytes = face!.LoadStandalone();
        Assert.False(TrueTypeCollection.IsCollection(bytes));
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(bytes);
        foreach (var c in "あリ里")
        {
            var id = source.GetGlyphId(c);
            Assert.NotNull(id);
            source.GetGlyphMetrics(id!.Value, 48, out int advance, out int x0, out int y0, out int x1, out int y1);
            // At 48 px a kana or kanji should be nearly as wide as the size, so an advance of 30
            // or less, or an empty box, means the glyph can't be the real one.
            Assert.True(advance > 30 && x1 > x0 && y1 > y0, $"'{c}' has no drawable glyph");
        }
        AssertMappedDrawsAsCopy(face, bytes, "あリ里A");
    }
}
