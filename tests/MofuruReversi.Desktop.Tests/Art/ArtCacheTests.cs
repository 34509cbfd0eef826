/*
 * Checks the on-disk picture cache and the studio that paints what the cache cannot supply. xUnit
 * makes a new instance of the class for each case, so each one has its own temporary folder, which
 * Dispose removes. The usual path is to store an entry, directly or through a studio that is then
 * flushed, find its file with PathFor, sometimes overwrite it, and see what a lookup or another
 * studio makes of it. The last two tests touch no cache and check how a window size becomes a
 * picture size.
 */
using System.Buffers.Binary;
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
        // Asking with a size is a different key from asking without one, even when it equals the
        // size of the stored picture.
        Assert.Null(cache.TryLoad("disk", "", (chain.Width, chain.Height)));
    }

    /// <summary>
    /// Each name picks an arm of the switches below, and "longer" has none of its own: it falls to
    /// the default arm, which appends three bytes. A new name needs its own arm, or it silently
    /// repeats that case.
    /// </summary>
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

        // The lookup above has already removed the file, so this studio meets a missing entry, not
        // a damaged one, and has to paint.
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
        // XOR with a non-zero value changes the byte whatever it held. Position 5 falls in the
        // width field as Forged lays it out: a width of 512 has 0x02 there, which becomes 0x58 and
        // makes the width 22528.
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
        // Painted comes first: one for 720 × 1280, then two read back, the heart and the 540 × 960
        // background.
        Assert.Equal((1, 2), second.Counts); // only the new size was painted
    }

    /// <summary>An entry of 104 bytes: a header that claims <paramref name="w"/> × <paramref name="h"/>, then 64 bytes of "pixels".</summary>
    private static byte[] Forged(int w, int h, int levels = 1)
    {
        var b = new byte[40 + 64];
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0x3150494D);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), w);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), h);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), levels);
        // The claim is consistent in itself: this total is worked out from the same width, height
        // and levels, and the count at 24 matches the 64 bytes that follow. Bytes 32 to 39 stay
        // zero.
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(16), MipChain.LevelSizes(w, h, levels).Sum());
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(24), 64);
        return b;
    }

    [Theory]
    [InlineData(16384, 16384, 1)]
    [InlineData(8192, 8192, 14)]
    [InlineData(4000, 4000, 1)]
    [InlineData(1080, 1920, 1)]
    public void A_forged_header_is_refused_before_anything_is_allocated_for_it(int w, int h, int levels)
    {
        var cache = new ArtCache(_dir, "build-1");
        var path = cache.PathFor(SpriteNames.Background, "", (w, h));
        File.WriteAllBytes(path, Forged(w, h, levels));

        // The counter is cumulative and covers this thread alone, so the difference is what the
        // lookup allocated. The limit is 1,048,576 bytes; the smallest case, 1080 × 1920, has
        // 2,073,600 pixels, so a buffer of even one byte per pixel would exceed it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(cache.TryLoad(SpriteNames.Background, "", (w, h)));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.False(File.Exists(path));

        // TryLoad has just deleted the file, so it is written again to put Contains through the
        // same check.
        File.WriteAllBytes(path, Forged(w, h, levels));
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(cache.Contains(SpriteNames.Background, "", (w, h)));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_entry_only_counts_as_present_once_it_checks_out_and_the_background_check_repaints_a_bad_one(string damage)
    {
        // The mascot is not among what the first screens read: only the background check looks at it.
        var cache = new ArtCache(_dir, "build-1");
        var chain = MipChain.From(MascotArt.Paint(MascotMood.Sad));
        Assert.True(cache.TryStore(SpriteNames.MofuruSad, "", chain));
        Assert.True(cache.Contains(SpriteNames.MofuruSad, ""));
        var path = cache.PathFor(SpriteNames.MofuruSad, "", null);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped pixel" => Flip(bytes, bytes.Length - 20),
            "flipped header" => Flip(bytes, 5),
            "empty" => [],
            _ => [.. bytes, 1, 2, 3],
        });
        Assert.False(cache.Contains(SpriteNames.MofuruSad, ""));

        // Written over whatever the check above left behind, so each kind of damage ends with the
        // same bad entry for the studio to find: a 512 × 512 claim with 64 bytes behind it.
        File.WriteAllBytes(path, Forged(512, 512));
        var studio = new ArtStudio(Task.FromResult(TextPainter.None), cache);
        studio.Start(2);
        studio.Flush(TimeSpan.FromSeconds(60));
        var back = cache.TryLoad(SpriteNames.MofuruSad, "");
        Assert.NotNull(back);
        Assert.Equal(chain.Levels[0], back.Levels[0]);
    }

    [Fact]
    public void The_cache_is_pruned_to_its_bound_dropping_the_entries_used_longest_ago()
    {
        var first = MipChain.From(DiskArt.Disk(dark: true));
        // One entry is stored in a folder of its own just to learn its length. The bound is three
        // and a half of those, so three entries fit and a fourth forces one out.
        long one = new FileInfo(Stored(new ArtCache(Path.Combine(_dir, "probe"), "build-1"), "a", first)).Length;
        var cache = new ArtCache(_dir, "build-1", maxBytes: one * 3 + one / 2);

        var old = DateTime.UtcNow.AddHours(-5);
        foreach (var (name, hoursAgo) in new[] { ("a", 4), ("b", 3), ("c", 2) })
        {
            var path = Stored(cache, name, first);
            // This comes to hoursAgo before now: for "a", five hours ago plus one is four hours
            // ago.
            File.SetLastWriteTimeUtc(path, old.AddHours(5 - hoursAgo));
            File.SetLastAccessTimeUtc(path, old.AddHours(5 - hoursAgo));
        }
        // "a" is the oldest written, but it was read just now: "b" is the one used longest ago.
        Assert.NotNull(cache.TryLoad("a", ""));
        Stored(cache, "d", first);

        Assert.True(cache.StoredBytes() <= cache.MaxBytes, $"{cache.StoredBytes()} bytes kept, bound {cache.MaxBytes}");
        Assert.False(File.Exists(cache.PathFor("b", "", null)));
        foreach (var kept in new[] { "a", "c", "d" }) Assert.True(File.Exists(cache.PathFor(kept, "", null)), kept);
    }

    private static string Stored(ArtCache cache, string name, MipChain chain)
    {
        Assert.True(cache.TryStore(name, "", chain));
        return cache.PathFor(name, "", null);
    }

    [Fact]
    public void Sizes_a_dragged_window_has_left_are_not_kept_waiting_to_be_taken()
    {
        var studio = new ArtStudio(Task.FromResult(TextPainter.None), new ArtCache(_dir, "build-1"));
        foreach (var (w, h) in new[] { (540, 960), (630, 1120), (720, 1280), (810, 1440) })
            Assert.False(studio.TryTakeSized(SpriteNames.Background, w, h, out _));
        // Only the size asked for last waits to be taken; it is ready then.
        Assert.Equal(1, studio.SizedWaiting);
        // The call that returns true also takes the picture, which brings SizedWaiting down to 0.
        SpinWait.SpinUntil(() => studio.TryTakeSized(SpriteNames.Background, 810, 1440, out _), TimeSpan.FromSeconds(30));
        Assert.Equal(0, studio.SizedWaiting);
    }

    [Fact]
    public void Window_sized_pictures_for_a_huge_canvas_are_painted_at_the_largest_size_keeping_their_shape()
    {
        foreach (var (w, h) in new[] { (16384f, 16384f), (9000f, 16000f), (16000f, 9000f), (3840f, 2160f), (float.NaN, 1e30f) })
        {
            var (pw, ph) = ArtStudio.SizeFor(w, h);
            Assert.InRange(pw, 90, ArtStudio.MaxSizedSide);
            Assert.InRange(ph, 160, ArtStudio.MaxSizedSide);
            // Sides are rounded to steps, so the shape may drift a little; dividing the two ratios
            // gives 1 when it is kept exactly. The NaN case has no shape to keep and only has to
            // land in range.
            if (float.IsFinite(w) && float.IsFinite(h)) Assert.InRange(pw / (float)ph / (w / h), 0.85f, 1.15f);
        }
        // Up to the largest size nothing changes.
        Assert.Equal((1980, 1120), ArtStudio.SizeFor(1920, 1080));
    }

    /// <summary>
    /// Widths go up to the next multiple of 90 and heights to the next multiple of 160, with one
    /// step as the least: 541 / 90 is just over 6, so 7 steps make 630, and 961.7 / 160 likewise
    /// gives 7 steps, 1120. A size already on a step, such as 540 × 960, stays as it is.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(541, 961.7f, 630, 1120)]
    [InlineData(10, 10, 90, 160)]
    [InlineData(1079.99f, 1919.99f, 1080, 1920)]
    public void Window_sized_pictures_are_painted_in_steps_so_a_small_resize_paints_nothing(float w, float h, int ew, int eh) =>
        Assert.Equal((ew, eh), ArtStudio.SizeFor(w, h));
}
