/*
 * Checks how TextLayoutEngine splits text into lines and how it picks a font size. Break is tested
 * at a given size and width, while Fit may also shrink the size until the text suits a box and a
 * line limit. Both measure through the FixedMeasurer below, whose widths are simple multiples of
 * the size, so each expected break can be worked out by hand and no real font is involved. The
 * results come back as start and length pairs into the text, which Lines turns into strings for
 * comparison.
 */
using MofuruReversi.Desktop.Rendering;

namespace MofuruReversi.Desktop.Tests.Rendering;

public sealed class TextLayoutEngineTests
{
    /// <summary>Kana and kanji one em wide, Latin letters half an em, spaces a quarter.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// A no-break space is not ' ', so it counts half an em like a letter; the house ad test
        /// depends on that. The bold flag makes no difference here. "the quick" is eight letters
        /// and a space, 4.25 em, or 42.5 px at size 10.
        /// </summary>
        public float Width(string text, int start, int length, float sizePx, bool bold)
        {
            float w = 0;
            foreach (var c in text.AsSpan(start, length)) w += c == ' ' ? 0.25f : c > 0x2FFF ? 1f : 0.5f;
            return w * sizePx;
        }
    }

    private static readonly FixedMeasurer Measurer = new();

    /// <summary>
    /// Cuts each line out of the source text by its start and length. Characters the layout leaves
    /// between lines, such as the space or line break at a split, therefore do not show up in the
    /// result.
    /// </summary>
    private static string[] Lines(string text, TextLayout l) =>
        Enumerable.Range(0, l.LineCount).Select(i => text.Substring(l.Starts[i], l.Lengths[i])).ToArray();

    [Theory]
    // A run with no word break within reach is split where it runs out, but never with closing punctuation or a small kana first.
    [InlineData("あいうえおかきくけこ。さしすせそ", 10, new[] { "あいうえおかきくけ", "こ。さしすせそ" })]
    [InlineData("あいうえおかきくけこっさしすせそ", 10, new[] { "あいうえおかきくけ", "こっさしすせそ" })]
    [InlineData("あいうえ「かきくけ」こ", 5, new[] { "あいうえ", "「かきく", "け」こ" })]
    // Latin breaks at spaces; a word longer than the line is split where it runs out.
    [InlineData("the quick brown fox", 6, new[] { "the quick", "brown fox" })]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, new[] { "abcdefghijklmnopqrst", "uvwxyz" })]
    // Mixed text and explicit line breaks.
    [InlineData("Mofuru は\nもふもふ", 20, new[] { "Mofuru は", "もふもふ" })]
    // Japanese only between words: each of these broke inside a word before (お|土産, もふ|る, いっぱ|い, 「うれし|い」).
    [InlineData("羊毛フェルトの人形はお土産に人気です", 11, new[] { "羊毛フェルトの人形は", "お土産に人気です" })]
    [InlineData("わたぐも高原はもふるのふるさとです", 10, new[] { "わたぐも高原は", "もふるのふるさとです" })]
    [InlineData("晴れた朝には谷いっぱいに雲海が広がります", 10, new[] { "晴れた朝には", "谷いっぱいに雲海が", "広がります" })]
    [InlineData("「ふわる」は高原の言葉で「うれしい」です", 8, new[] { "「ふわる」は", "高原の言葉で", "「うれしい」です" })]
    [InlineData("高原の羊毛で編んだ手袋はとても暖かいです", 9, new[] { "高原の羊毛で編んだ", "手袋はとても", "暖かいです" })]
    [InlineData("ルームIDをコピーしました", 7, new[] { "ルームIDを", "コピーしました" })]
    // A word longer than the line is split, but never before a small kana.
    [InlineData("ぴょんぴょん", 4, new[] { "ぴょん", "ぴょん" })]
    public void Breaks_lines_where_the_script_allows(string text, float widthEm, string[] expected)
    {
        // At size 10 one em is 10 px, so widthEm * 10 is the width in pixels. With 6 em, "the
        // quick" takes 42.5 px, and adding " brown" would make 70 px against 60, so the line ends
        // before it.
        var layout = TextLayoutEngine.Break(text, 10, widthEm * 10, wrap: true, bold: false, Measurer);
        Assert.Equal(expected, Lines(text, layout));
        // The half pixel allows for rounding in the float widths.
        Assert.All(layout.Widths, w => Assert.True(w <= widthEm * 10 + 0.5f));
    }

    /// <summary>
    /// The floor wins over the box: the Japanese text is 18 em, 216 px at size 12, which two lines
    /// of 30 px cannot hold. The layout must still come back at 12 and overflow rather than go
    /// smaller.
    /// </summary>
    [Theory]
    [InlineData("羊毛フェルトの人形はお土産に人気です", 40, 30, 20)]
    [InlineData("The favourite winter pastime is making snow bunnies", 36, 40, 20)]
    public void Nothing_is_drawn_below_12_px_however_small_the_box(string text, float size, float width, float height)
    {
        var layout = TextLayoutEngine.Fit(text, size, width, height, wrap: true, maxLines: 2, bold: false, Measurer, TextLayoutEngine.ReadableSizePx);
        Assert.Equal(12, layout.SizePx);
    }

    [Fact]
    public void A_two_line_bubble_keeps_its_words_whole_and_shrinks_rather_than_split_one()
    {
        const string text = "羊毛フェルトの人形はお土産に人気です";
        // The box is 11 em wide at size 10. The first phrase takes 10 em and the second 8, so both
        // fit without shrinking.
        var layout = TextLayoutEngine.Fit(text, 10, 110, 200, wrap: true, maxLines: 2, bold: false, Measurer);
        Assert.Equal(["羊毛フェルトの人形は", "お土産に人気です"], Lines(text, layout));
        // One word wider than the box: a smaller size, not "ありが|とう".
        var narrow = TextLayoutEngine.Fit("ありがとう", 10, 40, 200, wrap: true, maxLines: 2, bold: false, Measurer);
        // Five kana need 50 px at size 10 but the box has 40. At size 8 they take exactly 40 px,
        // so the word stays on one line although a second line was allowed.
        Assert.Equal(1, narrow.LineCount);
        Assert.Equal(8, narrow.SizePx);
        Assert.False(narrow.SplitsAWord);
    }

    /// <summary>
    /// The two widths lie on either side of what the longer phrase needs, so one case keeps size 10
    /// and the other must shrink.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(8)]
    public void A_house_ad_text_breaks_only_where_the_server_put_its_line_break(float widthEm)
    {
        // The doubled backslash puts a literal backslash and n in the input, as the server sends
        // it. ServerText has to turn that into a real line break, and the spaces into no-break
        // spaces, for the expected lines below to match.
        var text = MofuruReversi.Framework.HouseAds.HttpClient.ServerText("Turn the cards\\nwith Mofuru today");
        // The dialog allows as many lines as the server gave; too narrow for a phrase, the text shrinks instead of breaking inside it.
        var layout = TextLayoutEngine.Fit(text, 10, widthEm * 10, 200, wrap: true, maxLines: 2, bold: false, Measurer);
        Assert.Equal(["Turn\u00A0the\u00A0cards", "with\u00A0Mofuru\u00A0today"], Lines(text, layout));
        // "with Mofuru today" is 17 characters of half an em, 85 px at size 10. It fits 200 px but
        // not 80, so only the 8 em case may come out below 10.
        Assert.Equal(widthEm < 10, layout.SizePx < 10);
    }

    [Theory]
    [InlineData("もふるの里は、おいしいお米と清らかな水で知られています", 48, 600, 200, 2)]
    [InlineData("Lake Watagumo freezes over in winter and the swans come to rest", 48, 600, 200, 2)]
    [InlineData("ひとことだけ", 96, 150, 120, 1)]
    [InlineData("No limit on lines but the box is short", 64, 300, 100, 0)]
    public void Shrinks_until_the_text_fits_its_lines_and_box(string text, float size, float width, float height, int maxLines)
    {
        var layout = TextLayoutEngine.Fit(text, size, width, height, wrap: true, maxLines, bold: false, Measurer);
        // A maxLines of 0 means no limit, so the line count is then left unchecked and the height
        // alone forces the shrinking.
        if (maxLines > 0) Assert.InRange(layout.LineCount, 1, maxLines);
        Assert.True(layout.Height <= height + 0.5f, $"{layout.LineCount} lines of {layout.LineAdvance} do not fit {height}");
        Assert.All(layout.Widths, w => Assert.True(w <= width + 0.5f));
        // Guards the test data: a case that fitted at its starting size would not exercise the
        // shrinking.
        Assert.True(layout.SizePx < size, "the text should have needed a smaller size");
        // Not shrunk further than needed: one pixel larger no longer fits.
        var bigger = TextLayoutEngine.Break(text, layout.SizePx + 1, width, wrap: true, bold: false, Measurer);
        // Any one broken limit is enough. "ひとことだけ" is 6 em, so 25 px fills the 150 px width
        // exactly, while 26 px needs 156 and fails.
        Assert.True((maxLines > 0 && bigger.LineCount > maxLines) || bigger.Height > height + 0.5f || bigger.MaxWidth > width + 0.5f);
    }

    [Fact]
    public void Text_that_fits_keeps_its_size_and_one_line_without_wrapping_shrinks_to_the_width()
    {
        var fits = TextLayoutEngine.Fit("パス", 48, 200, 80, wrap: true, maxLines: 1, bold: false, Measurer);
        Assert.Equal(48, fits.SizePx);

        // The label is 14 em, 560 px at size 40, so it has to shrink to about 14 px to fit 200.
        // The height passed is 0, and the test checks the line count and width only.
        var single = TextLayoutEngine.Fit("a long label that will not wrap", 40, 200, 0, wrap: false, maxLines: 0, bold: false, Measurer);
        Assert.Equal(1, single.LineCount);
        Assert.True(single.MaxWidth <= 200.5f);
    }

    [Theory]
    [InlineData("雲海パンはパン屋の失敗から生まれました", 40, 600)]
    [InlineData("Lake Watagumo freezes over in winter and the swans come", 40, 700)]
    public void Two_wrapped_lines_come_out_even_rather_than_a_full_line_and_a_stray_word(string text, float size, float width)
    {
        // At size 40 the Japanese text is 19 em, 760 px, so it cannot stay on one 600 px line. Two
        // lines hold it without shrinking, which is why the size must stay as given.
        var layout = TextLayoutEngine.Fit(text, size, width, 200, wrap: true, maxLines: 2, bold: false, Measurer);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(size, layout.SizePx);
        float shorter = MathF.Min(layout.Widths[0], layout.Widths[1]), longer = MathF.Max(layout.Widths[0], layout.Widths[1]);
        // The shorter line needs only 45% of the longer one, which leaves room to break at a
        // phrase instead of at the exact middle.
        Assert.True(shorter >= longer * 0.45f, $"lines of {layout.Widths[0]} and {layout.Widths[1]} px");
    }

    [Theory]
    [InlineData("晴れた朝には谷いっぱいに雲海が広がります", 40, 600, "晴れた朝には谷いっぱいに")]
    [InlineData("「ぬくだもふ」は「居心地がいいね」の意味です", 40, 600, "「ぬくだもふ」は")]
    public void Wrapping_prefers_natural_breaks_to_perfectly_even_lines(string text, float size, float width, string firstLine)
    {
        // The first text is 20 em, so an even split would fall after the tenth character, inside
        // いっぱい. Breaking at the phrase gives 12 and 8 em instead, both within the 15 em the box
        // holds. The second text splits 8 and 14 em for the same reason, keeping its second
        // quotation whole.
        var layout = TextLayoutEngine.Fit(text, size, width, 200, wrap: true, maxLines: 2, bold: false, Measurer);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(firstLine, text.Substring(layout.Starts[0], layout.Lengths[0]));
    }

    [Fact]
    public void Empty_text_is_one_empty_line_so_a_caret_has_a_place()
    {
        // Empty input must still yield an entry in Widths, since the first one is read below.
        var layout = TextLayoutEngine.Fit("", 48, 300, 100, wrap: true, maxLines: 1, bold: false, Measurer);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(0, layout.Widths[0]);
    }
}
