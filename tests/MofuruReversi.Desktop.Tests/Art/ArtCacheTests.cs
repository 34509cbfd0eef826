using MofuruReversi.Desktop.Art;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Desktop.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mofuru-art-cache").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static MipChain Disk() => MipChain.From(DiskArt.Disk(dark: true));

    [Fact]
    public void A_stored_picture_comes_back_byte_for_byte_and_only_under_its_own_key()
    {
        var chain = Disk();
        var cache = new ArtCache(_dir, "build-1");
        Assert.True(cache.TryStore("disk", "", chain));

        var back = cache.TryLoad("disk", "");
        Assert.NotNull(back);
        Assert.Equal((chain.Width, chain.Height), (back.Width, back.Height));
        Assert.Equal(chain.Levels.Length, back.Levels.Length);
        for (int i = 0; i < chain.Levels.Length; i++) Assert.Equal(chain.Levels[i], back.Levels[i]);

        // Another painter build, other fonts or another size find nothing.
        Assert.Null(new ArtCache(_dir, "build-2").TryLoad("disk", ""));
        Assert.Null(cache.TryLoad("disk", "other fonts"));
        Assert.Null(cache.TryLoad("disk", "", (chain.Width, chain.Height)));
    }

    public static TheoryData<string> Damages() => ["truncated", "flipped pixel", "flipped header", "empty", "longer"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_never_shown_and_is_repainted(string damage)
    {
        var cache = new ArtCache(_dir, "build-1");
        var studio = new ArtStudio(Task.FromResult(TextPainter.None), cache);
        var painted = studio.Take(SpriteNames.DiskBlack)!;
        studio.Flush(TimeSpan.FromSeconds(30));
        var path = cache.PathFor(SpriteNames.DiskBlack, "", null);
        var bytes = File.ReadAllBytes(path);
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped pixel" => Flip(bytes, bytes.Length - 20),
            "flipped header" => Flip(bytes, 5),
            "empty" => [],
            _ => [.. bytes, 1, 2, 3],
        };
        File.WriteAllBytes(path, bytes);

        Assert.Null(cache.TryLoad(SpriteNames.DiskBlack, ""));
        Assert.False(File.Exists(path)); // a bad entry is removed, not read again

        var again = new ArtStudio(Task.FromResult(TextPainter.None), cache);
        var repainted = again.Take(SpriteNames.DiskBlack)!;
        again.Flush(TimeSpan.FromSeconds(30));
        Assert.Equal(1, again.Counts.Painted);
        Assert.Equal(painted.Levels[0], repainted.Levels[0]);
        Assert.NotNull(cache.TryLoad(SpriteNames.DiskBlack, "")); // and stored afresh
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    [Fact]
    public void A_second_start_reads_what_the_first_painted_and_pictures_that_follow_the_window_are_kept_per_size()
    {
        var cache = new ArtCache(_dir, "build-1");
        var first = new ArtStudio(Task.FromResult(TextPainter.None), cache);
        var small = first.TakeSized(SpriteNames.Background, 540, 960);
        var disk = first.Take(SpriteNames.HeartFull)!;
        first.Flush(TimeSpan.FromSeconds(30));
        Assert.Equal((540, 960), (small.Width, small.Height));
        Assert.Equal(2, first.Counts.Painted);

        var second = new ArtStudio(Task.FromResult(TextPainter.None), cache);
        Assert.Equal(disk.Levels[0], second.Take(SpriteNames.HeartFull)!.Levels[0]);
        Assert.Equal(small.Levels[0], second.TakeSized(SpriteNames.Background, 540, 960).Levels[0]);
        var large = second.TakeSized(SpriteNames.Background, 720, 1280);
        second.Flush(TimeSpan.FromSeconds(30));
        Assert.Equal((720, 1280), (large.Width, large.Height));
        Assert.Equal((1, 2), second.Counts); // only the new size was painted
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(541, 961.7f, 630, 1120)]
    [InlineData(10, 10, 90, 160)]
    [InlineData(1079.99f, 1919.99f, 1080, 1920)]
    public void Window_sized_pictures_are_painted_in_steps_so_a_small_resize_paints_nothing(float w, float h, int ew, int eh) =>
        Assert.Equal((ew, eh), ArtStudio.SizeFor(w, h));
}
