/*
 * Picks a font file and face index for Latin and for Japanese text, in regular or bold, and
 * returns null when nothing fits. The list of installed faces from fc-list is read once and kept;
 * if it has entries, a preferred family is sought in it and fc-match is asked next. If it is
 * empty, fixed file names are looked up in fixed folders instead. The Bold flag of a result says
 * whether the face itself counts as bold, so a false one on a bold request tells the caller to
 * thicken the strokes.
 */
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
    /// <summary>
    /// Order is preference, and Best matches each name as a prefix. The first family with any
    /// usable face wins, even when a later one has a weight nearer to the request.
    /// </summary>
    private static readonly string[] JapaneseFamilies =
        ["M PLUS Rounded 1c", "Kosugi Maru", "Noto Sans CJK JP", "Noto Sans JP", "Source Han Sans JP", "IPAexGothic", "IPAPGothic", "VL PGothic", "TakaoPGothic"];

    /// <summary>
    /// Both fc-list and fc-match run through this delegate, so prepared output can stand in for
    /// real processes.
    /// </summary>
    private readonly Func<string[], string?> _runFontconfig;

    public FontLocator() : this(RunFontconfig) { }

    /// <param name="runFontconfig">Runs a fontconfig tool (first item) with arguments; its output or null.</param>
    public FontLocator(Func<string[], string?> runFontconfig) => _runFontconfig = runFontconfig;

    // Where fontconfig answers (Linux, and some Macs) its listing is the truth; the folders are
    // searched only without it.
    public FontFace? Latin(bool bold) =>
        Catalog().Count > 0 ? LatinFromFontconfig(bold) : LatinFromFolders(bold);

    /// <summary>
    /// The route depends on whether the list has any face at all, not on Japanese ones: with only
    /// Latin faces listed the answer is null, and the folders are not searched.
    /// </summary>
    public FontFace? Japanese(bool bold) =>
        Catalog().Count > 0 ? JapaneseFromFontconfig(bold) : JapaneseFromFolders(bold);

    /// <summary>
    /// Null means not read yet. An empty list means fontconfig gave nothing usable, and that is
    /// remembered too, so the tool is not started again for each request.
    /// </summary>
    private List<CatalogEntry>? _catalog;

    /// <summary>Every installed face as fontconfig lists it, read once (one fast process instead of many queries).</summary>
    private List<CatalogEntry> Catalog()
    {
        if (_catalog is not null) return _catalog;
        _catalog = new List<CatalogEntry>();
        // The order of these fields must match the positions p[0] to p[6] read below.
        var output = _runFontconfig(["fc-list", "--format", "%{file}\t%{index}\t%{weight}\t%{family[0]}\t%{lang}\t%{slant}\t%{width}\n"]);
        if (output is null) return _catalog;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split('\t');
            // The first five fields are required; slant and width may be missing and then count as
            // upright and normal.
            if (p.Length < 5 || !File.Exists(p[0])) continue;
            // A failed parse leaves 0, so an unreadable index means the first face and an
            // unreadable weight the lightest.
            int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index);
            int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int weight);
            // Bars on both ends let one search match whole codes only, wherever they stand:
            // "en|ja" becomes "|en|ja|" and matches, while a longer code starting with "ja" does
            // not.
            bool ja = ("|" + p[4] + "|").Contains("|ja|", StringComparison.Ordinal);
            // Upright faces of normal width only: no italics, obliques or condensed cuts.
            int slant = 0, width = 100;
            if (p.Length > 5) int.TryParse(p[5], NumberStyles.None, CultureInfo.InvariantCulture, out slant);
            // A failed TryParse writes 0, which the next check would reject as a condensed cut, so
            // the normal 100 is put back.
            if (p.Length > 6 && !int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out width)) width = 100;
            if (slant != 0 || width != 100) continue;
            _catalog.Add(new CatalogEntry(p[0], index, weight, p[3], ja));
        }
        return _catalog;
    }

    private FontFace? LatinFromFontconfig(bool bold)
    {
        var catalog = Catalog();
        foreach (var family in LatinFamilies)
            if (Best(catalog, family, japaneseOnly: false, bold) is { } f) return f;
        return Match(bold ? "sans-serif:weight=bold" : "sans-serif:weight=medium", bold);
    }

    private FontFace? JapaneseFromFontconfig(bool bold)
    {
        var catalog = Catalog();
        // fc-match answers with its closest face even when none covers the language, so the search
        // ends here if no listed face does.
        if (!catalog.Exists(static e => e.Japanese)) return null;
        foreach (var family in JapaneseFamilies)
            if (Best(catalog, family, japaneseOnly: true, bold) is { } f) return f;
        // Its answer counts only if the list has that same file and index as a Japanese face,
        // which also rules out slanted and condensed ones.
        if (Match(bold ? "sans-serif:lang=ja:weight=bold" : "sans-serif:lang=ja", bold) is { } m
            && catalog.Exists(e => e.Japanese && e.Path == m.Path && e.Index == m.Index))
            return m;
        // fontconfig's sans-serif choice does not cover Japanese: take the Japanese face nearest the weight.
        return Best(catalog, null, japaneseOnly: true, bold);
    }

    /// <summary>The face of a family (by name prefix; any family when null) whose weight is nearest regular or bold.</summary>
    private static FontFace? Best(List<CatalogEntry> catalog, string? family, bool japaneseOnly, bool bold)
    {
        // fontconfig weights: 80 regular, 100 medium, 200 bold. Text reads best a touch heavier than regular.
        int target = bold ? 200 : 100;
        CatalogEntry? best = null;
        foreach (var e in catalog)
        {
            if (japaneseOnly && !e.Japanese) continue;
            if (family is not null && !e.Family.StartsWith(family, StringComparison.OrdinalIgnoreCase)) continue;
            // The smallest distance to the target wins: for bold, weights 80, 180 and 210 lie 120,
            // 20 and 10 away from 200, so 210 is taken. At equal distance the lower face index
            // wins, and after that the entry listed first.
            if (best is null || Math.Abs(e.Weight - target) < Math.Abs(best.Weight - target)
                || Math.Abs(e.Weight - target) == Math.Abs(best.Weight - target) && e.Index < best.Index)
                best = e;
        }
        // From 180 up a face counts as bold. A bold request met only by a weight of 100 still
        // returns that face, with Bold false.
        return best is null ? null : new FontFace(best.Path, best.Index, best.Family, bold && best.Weight >= 180);
    }

    private FontFace? Match(string pattern, bool bold)
    {
        var output = _runFontconfig(["fc-match", "-f", "%{file}\t%{index}\t%{weight}\t%{family[0]}\n", pattern]);
        if (output is null) return null;
        // Only the first line is used, in the field order of the format above.
        var parts = output.Split('\n')[0].Split('\t');
        if (parts.Length < 4 || !File.Exists(parts[0])) return null;
        int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index);
        int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int weight);
        // A regular face returned for a bold request is drawn fake-bold.
        return new FontFace(parts[0], index, parts[3], bold && weight >= 180);
    }

    private sealed record CatalogEntry(string Path, int Index, int Weight, string Family, bool Japanese);

    private static FontFace? LatinFromFolders(bool bold)
    {
        string[][] candidates = RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
            ? [[bold ? "segoeuib.ttf" : "segoeui.ttf"], [bold ? "arialbd.ttf" : "arial.ttf"]]
            : [[bold ? "Arial Bold.ttf" : "Arial.ttf"], ["Helvetica.ttc"], [bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"]];
        // Helvetica.ttc is the only collection among these names; a bold request takes its face 1
        // and reports Bold as false, while the other files use face 0.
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
        // Each candidate is looked for in every folder before the next one is tried, so a
        // preferred font in the last folder beats a lesser one in the first.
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

    /// <summary>
    /// Only files directly inside these folders are found. A folder that does not exist does no
    /// harm, as File.Exists is simply false there, so macOS and Linux can share one list.
    /// </summary>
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
            // Read alongside standard output; otherwise a tool that fills the error pipe would
            // block while this side waits for its output.
            var errTask = p.StandardError.ReadToEndAsync();
            // Returns once the tool closes its output, so the five seconds below cover just the
            // time left until it exits.
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            _ = errTask.Result;
            // A failing exit code gives null like a missing tool, which for fc-list leads to the
            // folder search.
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // the tool is not installed
        }
    }
}
