using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Tests.Framework;

public sealed class TextWrapTests
{
    [Theory]
    // A line that fits stays; a longer one breaks at the last space that fits.
    [InlineData("short line", 12, new[] { "short line" })]
    [InlineData("the quick brown fox", 10, new[] { "the quick", "brown fox" })]
    // A word longer than the line is cut; blank lines in the middle stay, trailing ones go.
    [InlineData("abcdefghijkl", 5, new[] { "abcde", "fghij", "kl" })]
    [InlineData("one\n\ntwo\n\n", 8, new[] { "one", "", "two" })]
    // Wide characters take two columns and may end a line anywhere.
    [InlineData("あいうえおかきくけこ", 8, new[] { "あいうえ", "おかきく", "けこ" })]
    [InlineData("save.db（データ）です", 12, new[] { "save.db（デ", "ータ）です" })]
    public void Lines_fit_the_columns(string text, int columns, string[] expected) =>
        Assert.Equal(expected, TextWrap.Lines(text, columns));

    [Fact]
    public void No_line_is_wider_than_the_columns()
    {
        var text = string.Join(' ', Enumerable.Range(0, 200).Select(i => new string('x', i % 13 + 1))) + "\nもふるリバーシ　プライバシーポリシー・セーブファイル";
        foreach (var line in TextWrap.Lines(text, 20))
            Assert.InRange(line.Sum(TextWrap.Width), 0, 20);
    }
}
