/*
 * Encodes a raster as a PNG: signature, then the IHDR, IDAT and IEND chunks in that order. Write
 * converts the pixels to bytes row by row and compresses them in memory, since a chunk's length
 * precedes its data; Chunk frames each block and adds its checksum from the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MofuruReversi.Desktop.Art;

/// <summary>Writes a painted picture as an RGBA PNG file (no graphics device needed).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeTable();

    public static void Write(Stream output, Raster r)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, r.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), r.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, which flushes its final
        // bytes; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + r.Width * 4];
            for (int y = 0; y < r.Height; y++)
            {
                // Each row starts with a filter type; 0 means unfiltered.
                row[0] = 0;
                for (int x = 0; x < r.Width; x++)
                {
                    int i = (y * r.Width + x) * 4;
                    // Colour is divided by alpha, with 0 guarding empty pixels: 0.25 at alpha 0.5
                    // becomes 0.5, stored as 128.
                    float a = r.Px[i + 3];
                    // PNG stores straight alpha; the raster holds premultiplied colour.
                    for (int c = 0; c < 3; c++)
                        row[1 + x * 4 + c] = (byte)Math.Clamp((int)((a > 0 ? r.Px[i + c] / a : 0) * 255f + 0.5f), 0, 255);
                    row[1 + x * 4 + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, chained through both calls and
        // inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
