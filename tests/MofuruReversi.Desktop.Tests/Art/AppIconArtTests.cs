/*
 * Checks the icon art in two ways: the files written to disk are parsed field by field, and the
 * painted picture is sampled in memory at each size. The first test works in a temporary folder
 * that its finally block deletes even when an assertion fails. Both take their sizes from
 * AppIconArt, so a size added there is covered here too.
 */
using System.Buffers.Binary;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Tests.Art;

public sealed class AppIconArtTests
{
    [Fact]
    public void The_icon_files_hold_each_size_as_a_png_and_the_windows_icon_points_at_each_entry()
    {
        var dir = Directory.CreateTempSubdirectory("mofuru-icons").FullName;
        try
        {
            AppIconArt.WriteAll(dir);
            foreach (int size in AppIconArt.PngSizes)
                Assert.Equal((size, size), Window.GameScreen.PngSize(Path.Combine(dir, $"mofuru-reversi-{size}.png")));

            var ico = File.ReadAllBytes(Path.Combine(dir, "mofuru-reversi.ico"));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(AppIconArt.IcoSizes.Length, count);
            for (int i = 0; i < count; i++)
            {
                var entry = ico.AsSpan(6 + 16 * i);
                // The size is stored in one byte, which cannot hold 256; the format writes 0 for
                // it.
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.Equal(AppIconArt.IcoSizes[i], size);
                Assert.True(offset + length <= ico.Length, $"entry {i} runs past the file");
                var png = ico.AsSpan(offset, length);
                Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"entry {i} is not a PNG");
                // The width follows the 8-byte signature and the first chunk's length and type; it
                // is big-endian, unlike the icon's own fields.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_smaller_icon_is_the_big_one_halved_so_its_corners_stay_clear_and_its_middle_painted()
    {
        var master = AppIconArt.Paint();
        foreach (int size in AppIconArt.PngSizes)
        {
            var r = AppIconArt.At(master, size);
            Assert.Equal(size, r.Width);
            // Each pixel is four floats with alpha last: index 3 belongs to the first pixel, and
            // at size 16 the middle one is at (8 * 16 + 8) * 4 + 3 = 547.
            Assert.Equal(0f, r.Px[3], 2);                             // the rounded corner is transparent
            Assert.Equal(1f, r.Px[((size / 2) * size + size / 2) * 4 + 3], 2); // Mofuru in the middle is opaque
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIconArt.At(master, 96));
    }
}
