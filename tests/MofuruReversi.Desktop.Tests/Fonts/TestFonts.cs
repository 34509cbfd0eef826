using System.Runtime.InteropServices;
using MofuruReversi.Desktop.Fonts;

namespace MofuruReversi.Desktop.Tests.Fonts;

/// <summary>Fonts the tests borrow from the machine.</summary>
internal static class TestFonts
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    private static readonly string[] Folders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu"];

    public static string Find(string name) =>
        Folders.Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists)
        ?? throw new FileNotFoundException($"test font {name} not installed", name);

    public static bool Available => Folders.Any(d => File.Exists(Path.Combine(d, Regular)) && File.Exists(Path.Combine(d, Bold)));

    public static bool JapaneseAvailable => RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && new FontLocator().Japanese(false) is not null;
}

/// <summary>Runs when the DejaVu test fonts are installed (scripts/setup-system.sh installs them).</summary>
public sealed class TestFontFactAttribute : FactAttribute
{
    public TestFontFactAttribute()
    {
        if (!TestFonts.Available) Skip = "DejaVu fonts are not installed (fonts-dejavu-core)";
    }
}

/// <summary>Runs when the machine has a Japanese font (scripts/setup-system.sh installs one).</summary>
public sealed class JapaneseFontFactAttribute : FactAttribute
{
    public JapaneseFontFactAttribute()
    {
        if (!TestFonts.JapaneseAvailable) Skip = "no Japanese font on this machine (fonts-noto-cjk)";
    }
}
