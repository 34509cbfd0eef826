using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Outreach;

/// <summary>Downloaded pictures: a body that is not a picture is refused with a reason, never a crash.</summary>
public sealed class TextureDecodeTests
{
    // A 2 × 1 PNG: one opaque red pixel, one half-transparent blue one.
    private static readonly byte[] TwoPixels = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=");

    [Fact]
    public void A_png_decodes_to_straight_rgba_top_row_first()
    {
        var t = Texture.Decode("two", TwoPixels, out var error)!;
        Assert.Null(error);
        Assert.Equal((2, 1), (t.Width, t.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, t.Rgba);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>not found</html>")]
    [InlineData("\u0089PNG\r\n\u001a\n")] // a signature and nothing after it
    public void A_body_that_is_not_a_picture_is_refused(string body)
    {
        var bytes = body.Select(c => (byte)c).ToArray();
        Assert.Null(Texture.Decode("bad", bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
