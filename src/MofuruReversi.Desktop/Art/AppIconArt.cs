using System.Buffers.Binary;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// The program's icon for desktop menus and the Windows executable: Mofuru on the felt of a
/// wooden board, a dark and a light disk in the upper corners. Painted once at 512 pixels and
/// halved for the smaller sizes, so every size is the same picture.
/// </summary>
public static class AppIconArt
{
    public const int MasterSize = 512;

    /// <summary>The sizes a desktop theme and the packages carry.</summary>
    public static readonly int[] PngSizes = [64, 128, 256, 512];

    /// <summary>The sizes inside the Windows icon file.</summary>
    public static readonly int[] IcoSizes = [16, 32, 64, 128, 256];

    public static Raster Paint()
    {
        var r = new Raster(MasterSize, MasterSize);
        var frame = Raster.RoundRect(16, 16, 480, 480, 96);
        ArtKit.DropShadow(r, frame, 0, 6, 8, Palette.Shadow);
        r.Fill(frame, Raster.Linear(0, 16, Palette.WoodLight, 0, 120, Palette.Wood));
        var felt = Raster.RoundRect(44, 44, 424, 424, 72);
        r.Fill(felt, Raster.Radial(256, 220, 330, Col.Hex("#34895A"), Palette.Felt));
        var grid = Col.Hex("#1E5234").WithAlpha(0.55f);
        for (int i = 1; i < 4; i++)
        {
            float t = 44 + i * 106;
            r.Fill(Raster.Intersect(Raster.Capsule(t, 44, t, 468, 2.5f), felt), grid);
            r.Fill(Raster.Intersect(Raster.Capsule(44, t, 468, t, 2.5f), felt), grid);
        }
        ArtKit.GlossyDisk(r, 110, 110, 40, dark: true);
        ArtKit.GlossyDisk(r, 402, 110, 40, dark: false);
        r.Draw(MascotArt.Paint(MascotMood.Happy), (MasterSize - 420) / 2, 62);
        return r;
    }

    /// <summary>The icon at <paramref name="size"/> pixels: 512 halved until it fits (a power-of-two fraction of 512).</summary>
    public static Raster At(Raster master, int size)
    {
        if (size <= 0 || MasterSize % size != 0 || (MasterSize / size & (MasterSize / size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a power-of-two fraction of 512");
        var r = master;
        while (r.Width > size) r = Half(r);
        return r;
    }

    /// <summary>Each pixel the mean of four (premultiplied colour averages correctly).</summary>
    private static Raster Half(Raster src)
    {
        var dst = new Raster(src.Width / 2, src.Height / 2);
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * src.Width + 2 * x) * 4 + c, b = ((2 * y + 1) * src.Width + 2 * x) * 4 + c;
                    dst.Px[(y * dst.Width + x) * 4 + c] = (src.Px[a] + src.Px[a + 4] + src.Px[b] + src.Px[b + 4]) * 0.25f;
                }
        return dst;
    }

    /// <summary>Writes a Windows icon file whose entries are PNG pictures of the given sizes.</summary>
    public static void WriteIco(Stream output, Raster master, IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(s =>
        {
            using var png = new MemoryStream();
            PngWriter.Write(png, At(master, s));
            return (Size: s, Bytes: png.ToArray());
        }).ToList();
        var header = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        int offset = header.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var e = header.AsSpan(6 + 16 * i);
            e[0] = (byte)(images[i].Size >= 256 ? 0 : images[i].Size); // 0 means 256
            e[1] = e[0];
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], images[i].Bytes.Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += images[i].Bytes.Length;
        }
        output.Write(header);
        foreach (var (_, bytes) in images) output.Write(bytes);
    }

    /// <summary>
    /// Writes <c>mofuru-reversi-N.png</c> for each desktop size and <c>mofuru-reversi.ico</c> into a
    /// folder: what the packages install.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var master = Paint();
        var written = new List<string>();
        foreach (int size in PngSizes)
        {
            var path = Path.Combine(folder, $"mofuru-reversi-{size}.png");
            using (var file = File.Create(path)) PngWriter.Write(file, At(master, size));
            written.Add(path);
        }
        var ico = Path.Combine(folder, "mofuru-reversi.ico");
        using (var file = File.Create(ico)) WriteIco(file, master, IcoSizes);
        written.Add(ico);
        return written;
    }
}
