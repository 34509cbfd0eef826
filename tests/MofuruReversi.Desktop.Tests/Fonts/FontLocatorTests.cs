/*
 * Drives the font locator with an invented fontconfig listing, so its choices don't depend on the
 * fonts of the machine. With creates a file for each listed font in a temporary folder and hands
 * the locator a command runner that answers "fc-list" with the listing. The tests then ask for a
 * Latin or Japanese face and check which path, index and boldness come back.
 */
using MofuruReversi.Desktop.Fonts;

namespace MofuruReversi.Desktop.Tests.Fonts;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts").FullName;

    /// <summary>
    /// Creates the file, because the listing must name paths that exist. Its single zero byte is no
    /// font, so the listing is what a choice can rest on. The method's name hides System.IO.File
    /// here, which is why the call below is fully qualified.
    /// </summary>
    private string File(string name)
    {
        var p = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(p, [0]);
        return p;
    }

    /// <summary>A locator that sees a made-up fontconfig listing of files that exist.</summary>
    private FontLocator With(params (string File, int Index, int Weight, string Family, string Langs)[] fonts)
    {
        // Names ending in "Oblique" are listed slanted, "Condensed" narrow, as fontconfig would.
        var listing = string.Join("\n", fonts.Select(f =>
            $"{File(f.File)}\t{f.Index}\t{f.Weight}\t{f.Family}\t{f.Langs}\t{(f.File.Contains("Oblique") ? 110 : 0)}\t{(f.File.Contains("Condensed") ? 75 : 100)}"));
        // Other commands get null, so the listing is reachable through "fc-list" alone.
        return new FontLocator(cmd => cmd[0] == "fc-list" ? listing : null);
    }

    [Fact]
    public void Picks_the_preferred_families_at_the_nearest_weight_and_the_japanese_face_of_a_collection()
    {
        var locator = With(
            // Slanted and narrow cuts listed first must still lose to the upright ones.
            ("Quicksand-BoldOblique.ttf", 0, 200, "Quicksand", "en|fr"),
            ("QuicksandCondensed-Medium.ttf", 0, 100, "Quicksand", "en|fr"),
            ("Quicksand-Light.ttf", 0, 50, "Quicksand Light", "en|fr"),
            ("Quicksand-Regular.ttf", 0, 80, "Quicksand", "en|fr"),
            ("Quicksand-Medium.ttf", 0, 100, "Quicksand Medium", "en|fr"),
            ("Quicksand-Bold.ttf", 0, 200, "Quicksand", "en|fr"),
            ("DejaVuSans.ttf", 0, 80, "DejaVu Sans", "en|ja-not"),
            ("CJK-Regular.ttc", 1, 80, "Noto Sans CJK KR", "en|ja|ko"),
            ("CJK-Regular.ttc", 0, 80, "Noto Sans CJK JP", "en|ja|ko"),
            ("CJK-Bold.ttc", 0, 200, "Noto Sans CJK JP", "en|ja|ko"));

        // Upright weights on offer are 50, 80, 100 and 200. A regular request must land on 100,
        // not 80, and the family name "Quicksand Medium" must still count as Quicksand.
        var latin = locator.Latin(bold: false)!;
        Assert.EndsWith("Quicksand-Medium.ttf", latin.Path);
        var latinBold = locator.Latin(bold: true)!;
        Assert.EndsWith("Quicksand-Bold.ttf", latinBold.Path);
        Assert.True(latinBold.Bold);

        // Index 1 of the same collection comes first in the listing and also claims "ja", but its
        // family is the Korean one, so index 0 must win.
        var ja = locator.Japanese(bold: false)!;
        Assert.Equal(("CJK-Regular.ttc", 0), (Path.GetFileName(ja.Path), ja.Index));
        var jaBold = locator.Japanese(bold: true)!;
        Assert.Equal(("CJK-Bold.ttc", 0, true), (Path.GetFileName(jaBold.Path), jaBold.Index, jaBold.Bold));
    }

    [Fact]
    public void Any_japanese_face_serves_when_no_preferred_one_is_installed_and_a_missing_bold_is_faked()
    {
        var locator = With(("Other.ttf", 0, 80, "Some Gothic", "ja|en"), ("Latin.ttf", 0, 80, "DejaVu Sans", "en"));
        var ja = locator.Japanese(bold: true)!;
        Assert.EndsWith("Other.ttf", ja.Path);
        Assert.False(ja.Bold); // drawn fake-bold
    }

    [Fact]
    public void Without_any_japanese_face_there_is_none()
    {
        var locator = With(("Latin.ttf", 0, 80, "DejaVu Sans", "en|fr"));
        Assert.Null(locator.Japanese(bold: false));
        Assert.NotNull(locator.Latin(bold: false));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
