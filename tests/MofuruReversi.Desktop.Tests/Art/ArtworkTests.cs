/*
 * Paints sprites by name through Artwork and inspects the raw pixels. A Raster holds four floats
 * per pixel in row order, with alpha as the fourth, so the tests index Px by (y * width + x) * 4
 * plus the channel. Words need a TextPainter built from a font on the machine; TextPainter.None
 * paints the same picture without letters, and that serves as the baseline for finding them.
 */
using System.Reflection;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Desktop.Tests.Fonts;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Desktop.Tests.Art;

public sealed class ArtworkTests
{
    /// <summary>
    /// Reflection yields the public string constants of SpriteNames, so a newly added constant is
    /// tested with no edit here. A static readonly field is not a literal and would be passed over.
    /// </summary>
    public static TheoryData<string> SpriteNameList()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string name) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNameList))]
    public void Every_picture_the_scenes_name_is_painted_and_visible(string name)
    {
        // Pictures made of words are looked at with a test font when the machine has one.
        var text = Artwork.UsesText(name) && TestFonts.Available ? Painter(TestFonts.Bold) : TextPainter.None;
        Assert.True(Artwork.TryPaint(name, text, out var r), $"no painter for '{name}'");
        Assert.InRange(r.Width, 16, 2048);
        Assert.InRange(r.Height, 16, 2048);
        int opaque = 0;
        // Starting at 3 and stepping by 4 visits alpha alone.
        for (int i = 3; i < r.Px.Length; i += 4)
        {
            Assert.InRange(r.Px[i], 0f, 1.0001f);
            if (r.Px[i] > 0.5f) opaque++;
        }
        // The bar is half a percent of the area: a 400 × 100 picture needs more than 200 opaque
        // pixels. A picture of words painted without a font is exempt.
        if (text.HasFaces || !Artwork.UsesText(name)) Assert.True(opaque > r.Width * r.Height / 200, $"'{name}' is nearly empty");
    }

    private static TextPainter Painter(string font)
    {
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(TestFonts.Find(font)));
        return new TextPainter([source], [source], fauxBold: false);
    }

    [Fact]
    public void Unknown_names_have_no_painter_and_the_placeholder_is_neutral()
    {
        Assert.False(Artwork.TryPaint("no_such_picture", TextPainter.None, out _));
        var p = Artwork.Placeholder();
        Assert.True(p.Px[(64 * p.Width + 64) * 4 + 3] > 0.9f);
    }

    [TestFontFact]
    public void Pictures_with_words_carry_the_words()
    {
        var painter = Painter(TestFonts.Bold);
        foreach (var name in new[] { SpriteNames.ResultYouWinEn, SpriteNames.CaptionTitleBackEn, SpriteNames.MarkerYou })
        {
            Assert.True(Artwork.UsesText(name));
            Artwork.TryPaint(name, TextPainter.None, out var bare);
            Artwork.TryPaint(name, painter, out var worded);
            int changed = 0;
            for (int i = 0; i < bare.Px.Length; i += 4)
            {
                float d = 0;
                for (int c = 0; c < 4; c++) d += MathF.Abs(bare.Px[i + c] - worded.Px[i + c]);
                if (d > 0.2f) changed++;
            }
            Assert.True(changed > 200, $"'{name}' shows no text ({changed} pixels differ)");
        }
    }

    [TestFontFact]
    public void Text_is_shrunk_to_its_room_in_a_picture()
    {
        var painter = Painter(TestFonts.Regular);
        var r = new Raster(400, 100);
        float width = ArtKit.Text(r, painter, "A rather long line of words", 60, false, 200, 50, ArtKit.Solid(Col.Black), maxWidth: 300);
        // The lower bound catches text shrunk much further than the 300 it was allowed.
        Assert.InRange(width, 250, 305);
        // Nothing painted outside the allowed 300 pixels around the centre.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 45; x++)
            {
                // Centred on 200, the text may span 50 to 350. Columns 0–44 and 355–399 must stay
                // clear, which leaves five pixels of slack per side.
                Assert.Equal(0f, r.Px[(y * 400 + x) * 4 + 3]);
                Assert.Equal(0f, r.Px[(y * 400 + 399 - x) * 4 + 3]);
            }
    }
}
