using System.Text.Json;
using MofuruReversi.Desktop.Tests.Window;

namespace MofuruReversi.Desktop.Tests.Packaging;

/// <summary>
/// The NuGet packages whose files the game's build copies next to it, read from the restore's
/// own record (the desktop project's obj/project.assets.json): every package of the target with
/// a runtime, native or resource file that is not an empty placeholder.
/// </summary>
internal static class ShippedPackages
{
    public static SortedDictionary<string, string> Read(string target = "net10.0")
    {
        var assets = Path.Combine(RepoPaths.Root, "src", "MofuruReversi.Desktop", "obj", "project.assets.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(assets));
        var packages = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var library in doc.RootElement.GetProperty("targets").GetProperty(target).EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            bool ships = false;
            foreach (var section in new[] { "runtime", "native", "runtimeTargets", "resource" })
                if (library.Value.TryGetProperty(section, out var files))
                    ships |= files.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal));
            if (!ships) continue;
            var parts = library.Name.Split('/');
            packages[parts[0]] = parts[1];
        }
        return packages;
    }

    /// <summary>The licence line of each package entry in a notices text ("Id Version" then "License: …").</summary>
    public static Dictionary<string, string> Licences(IReadOnlyList<string> lines)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i + 1 < lines.Count; i++)
            if (lines[i - 1].StartsWith("=====", StringComparison.Ordinal) && lines[i + 1].StartsWith("License: ", StringComparison.Ordinal))
                found[lines[i].Trim()] = lines[i + 1]["License: ".Length..].Trim();
        return found;
    }
}
