using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// Finds the faces the game draws with: a Latin face for digits and letters, and a
/// Japanese-capable face for the rest. fontconfig answers on Linux; elsewhere the well-known
/// font folders are searched.
/// </summary>
public sealed class FontLocator
{
    // Rounded, friendly faces first; the plain system sans-serif face is the last resort.
    private static readonly string[] LatinFamilies = ["Quicksand", "Nunito", "Varela Round", "DejaVu Sans", "Noto Sans", "Liberation Sans"];
    private static readonly string[] JapaneseFamilies =
        ["M PLUS Rounded 1c", "Kosugi Maru", "Noto Sans CJK JP", "Noto Sans JP", "Source Han Sans JP", "IPAexGothic", "IPAPGothic", "VL PGothic", "TakaoPGothic"];

    private readonly Func<string[], string?> _runFontconfig;

    public FontLocator() : this(RunFontconfig) { }

    /// <param name="runFontconfig">Runs a fontconfig tool (first item) with arguments; its output or null.</param>
    public FontLocator(Func<string[], string?> runFontconfig) => _runFontconfig = runFontconfig;

    public FontFace? Latin(bool bold) =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux)
            ? LatinFromFontconfig(bold) ?? LatinFromFolders(bold)
            : LatinFromFolders(bold) ?? LatinFromFontconfig(bold);

    public FontFace? Japanese(bool bold) =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux)
            ? JapaneseFromFontconfig(bold) ?? JapaneseFromFolders(bold)
            : JapaneseFromFolders(bold) ?? JapaneseFromFontconfig(bold);

    private FontFace? LatinFromFontconfig(bool bold)
    {
        string weight = bold ? ":weight=bold" : ":weight=medium";
        foreach (var family in LatinFamilies)
            if (Match(family + weight, bold) is { } f && f.Family.Contains(family, StringComparison.OrdinalIgnoreCase)) return f;
        return Match("sans-serif" + weight, bold);
    }

    private FontFace? JapaneseFromFontconfig(bool bold)
    {
        var japanese = JapaneseFiles();
        if (japanese.Count == 0) return null;
        string weight = bold ? ":weight=bold" : ":weight=regular";
        foreach (var family in JapaneseFamilies)
            if (Match(family + ":lang=ja" + weight, bold) is { } f && f.Family.Contains(family, StringComparison.OrdinalIgnoreCase)
                && japanese.Contains((f.Path, f.Index)))
                return f;
        if (Match("sans-serif:lang=ja" + weight, bold) is { } any && japanese.Contains((any.Path, any.Index))) return any;
        // fontconfig's best sans-serif match did not cover Japanese: take any face that does.
        foreach (var (path, index) in japanese) return new FontFace(path, index, System.IO.Path.GetFileNameWithoutExtension(path), false);
        return null;
    }

    private HashSet<(string, int)> JapaneseFiles()
    {
        var set = new HashSet<(string, int)>();
        var output = _runFontconfig(["fc-list", ":lang=ja", "file", "index"]);
        if (output is null) return set;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "path: :index=N"
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            string path = colon >= 0 ? line[..colon] : line.TrimEnd(':');
            int index = 0;
            int ix = line.IndexOf("index=", StringComparison.Ordinal);
            if (ix >= 0) int.TryParse(line.AsSpan(ix + 6).TrimEnd(), NumberStyles.None, CultureInfo.InvariantCulture, out index);
            if (File.Exists(path)) set.Add((path, index));
        }
        return set;
    }

    private FontFace? Match(string pattern, bool bold)
    {
        var output = _runFontconfig(["fc-match", "-f", "%{file}\t%{index}\t%{weight}\t%{family[0]}\n", pattern]);
        if (output is null) return null;
        var parts = output.Split('\n')[0].Split('\t');
        if (parts.Length < 4 || !File.Exists(parts[0])) return null;
        int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index);
        int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int weight);
        // fontconfig weight 200 is bold; a regular face returned for a bold request is drawn fake-bold.
        return new FontFace(parts[0], index, parts[3], bold && weight >= 180);
    }

    private static FontFace? LatinFromFolders(bool bold)
    {
        string[][] candidates = RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
            ? [[bold ? "segoeuib.ttf" : "segoeui.ttf"], [bold ? "arialbd.ttf" : "arial.ttf"]]
            : [[bold ? "Arial Bold.ttf" : "Arial.ttf"], ["Helvetica.ttc"], [bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"]];
        foreach (var names in candidates)
            if (FindInFolders(names) is { } path)
                return new FontFace(path, path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) && bold ? 1 : 0,
                    System.IO.Path.GetFileNameWithoutExtension(path), bold && !path.EndsWith("Helvetica.ttc", StringComparison.Ordinal));
        return null;
    }

    private static FontFace? JapaneseFromFolders(bool bold)
    {
        string[][] candidates = RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
            ? [[bold ? "YuGothB.ttc" : "YuGothM.ttc"], [bold ? "meiryob.ttc" : "meiryo.ttc"], ["msgothic.ttc"]]
            : [[bold ? "ヒラギノ角ゴシック W6.ttc" : "ヒラギノ角ゴシック W3.ttc"], ["Hiragino Sans GB.ttc"], ["Osaka.ttf"],
               [bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc"]];
        foreach (var names in candidates)
            if (FindInFolders(names) is { } path)
                return new FontFace(path, 0, System.IO.Path.GetFileNameWithoutExtension(path), bold && names[0].Contains('B', StringComparison.Ordinal));
        return null;
    }

    private static string? FindInFolders(string[] names)
    {
        foreach (var dir in FontFolders())
            foreach (var name in names)
            {
                var p = System.IO.Path.Combine(dir, name);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    private static IEnumerable<string> FontFolders()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return System.IO.Path.Combine(local, "Microsoft", "Windows", "Fonts");
            yield break;
        }
        yield return "/System/Library/Fonts";
        yield return "/System/Library/Fonts/Supplemental";
        yield return "/Library/Fonts";
        yield return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts");
        yield return "/usr/share/fonts/opentype/noto";
        yield return "/usr/share/fonts/truetype/dejavu";
    }

    private static string? RunFontconfig(string[] command)
    {
        try
        {
            var psi = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            for (int i = 1; i < command.Length; i++) psi.ArgumentList.Add(command[i]);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            _ = errTask.Result;
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // the tool is not installed
        }
    }
}
