/*
 * Builds the Linux tarball and .deb with the repository's own script and checks what a player
 * would get from them. LinuxPackages does the build in its constructor and is shared by the tests
 * of the class, which read its paths and unpack into separate subfolders of its Scratch folder.
 * One test unpacks the tarball and runs the game on a virtual display; the other reads the .deb's
 * control fields and file list, then its unpacked files. PackagingFact decides beforehand whether
 * a machine can run them.
 */
using System.Diagnostics;
using MofuruReversi.Desktop.Tests.Window;
using MofuruReversi.Framework;
using MofuruReversi.Framework.Support;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Packaging;

/// <summary>
/// A test of the Linux packages that scripts/package.sh builds. It runs in CI always; locally
/// MOFURU_SKIP_PACKAGING=1 skips it (the build takes about a minute).
/// </summary>
public sealed class PackagingFactAttribute : FactAttribute
{
    /// <summary>
    /// The first reason that applies becomes the skip message; with none, Skip stays null and the
    /// test runs. CI only overrides the MOFURU_SKIP_PACKAGING switch: a missing dpkg-deb skips
    /// there too. Missing display tools skip only when the user is not root.
    /// </summary>
    public PackagingFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!OperatingSystem.IsLinux()) Skip = "the Linux packages are built and checked on Linux";
        else if (!ci && Environment.GetEnvironmentVariable("MOFURU_SKIP_PACKAGING") == "1") Skip = "MOFURU_SKIP_PACKAGING=1";
        else if (!SystemTools.Has("dpkg-deb")) Skip = "dpkg-deb is not installed";
        else if (!SystemTools.IsRoot && (!SystemTools.Has("Xvfb") || !SystemTools.Has("xdotool")))
            Skip = "Xvfb is not installed and this is not root: run scripts/setup-system.sh as root";
    }
}

/// <summary>Builds the Linux packages once for the tests that look into them.</summary>
public sealed class LinuxPackages : IDisposable
{
    /// <summary>
    /// Runs the packaging script to its end, so the paths are ready for use once the fixture
    /// exists. An exception here fails the tests that share the fixture, with the script's log in
    /// the message when the script itself failed.
    /// </summary>
    public LinuxPackages()
    {
        Version = GameConstants.ApplicationVersion;
        var folder = Path.Combine(RepoPaths.Root, "artifacts", "packages");
        Tarball = Path.Combine(folder, $"MofuruReversi-{Version}-linux-x64.tar.gz");
        Deb = Path.Combine(folder, $"mofuru-reversi_{Version}_amd64.deb");
        // A fresh clone has no artifacts folder yet, and File.Delete throws for a missing folder.
        Directory.CreateDirectory(folder);
        // Packages left from an earlier run must go first, or the tests could pass on old files
        // that the script did not write.
        File.Delete(Tarball);
        File.Delete(Deb);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = RepoPaths.Root };
        psi.ArgumentList.Add("scripts/package.sh");
        psi.ArgumentList.Add("--linux");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the script filled the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15 * 60_000))
        {
            // Bash starts further processes for the build; killing bash alone would leave them
            // running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("scripts/package.sh --linux did not finish in 15 minutes");
        }
        BuildLog = output + err.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"scripts/package.sh --linux failed ({p.ExitCode}):\n{BuildLog}");
    }

    public string Version { get; }

    public string Tarball { get; }

    public string Deb { get; }

    public string BuildLog { get; }

    /// <summary>
    /// A new folder with a unique name for each run, so nothing unpacked earlier can satisfy a
    /// check.
    /// </summary>
    public string Scratch { get; } = Directory.CreateTempSubdirectory("mofuru-packages").FullName;

    /// <summary>
    /// A folder that cannot be removed because of an IOException is left behind without failing the
    /// tests.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with each other, which keeps this game
/// apart from other tests in "window".
/// </summary>
[Collection("window")]
public sealed class PackagingTests(LinuxPackages packages) : IClassFixture<LinuxPackages>
{
    private const string Name = "mofuru-reversi";
    private static readonly int[] IconSizes = [64, 128, 256, 512];

    [PackagingFact]
    public void The_tarball_unpacks_into_a_folder_whose_program_starts_without_dotnet_and_draws_its_title()
    {
        var into = Directory.CreateDirectory(Path.Combine(packages.Scratch, "tar")).FullName;
        SystemTools.Run("tar", null, "-xzf", packages.Tarball, "-C", into);
        var folder = Path.Combine(into, $"MofuruReversi-{packages.Version}-linux-x64");
        var program = Path.Combine(folder, "MofuruReversi");
        Assert.True(File.Exists(program), "no MofuruReversi in the tarball's folder");
        if (OperatingSystem.IsLinux()) Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "MofuruReversi is not executable");
        foreach (var file in new[] { Name + ".desktop", "io.mofuru.reversi.metainfo.xml", "README.txt", GameDocuments.NoticesFileName })
            Assert.True(new FileInfo(Path.Combine(folder, file)) is { Exists: true, Length: > 0 }, $"{file} is missing or empty");
        foreach (int size in IconSizes)
            Assert.Equal((size, size), PngSize(Path.Combine(folder, $"{Name}-{size}.png")));

        // A machine without .NET: no dotnet on the path (only what the game itself runs: fontconfig's tools), no DOTNET_ROOT.
        var bin = Directory.CreateDirectory(Path.Combine(packages.Scratch, "bin")).FullName;
        // Tools are linked one by one, since putting /usr/bin itself on the path could bring
        // dotnet back in.
        foreach (var tool in new[] { "fc-list", "fc-match" })
            if (File.Exists("/usr/bin/" + tool)) File.CreateSymbolicLink(Path.Combine(bin, tool), "/usr/bin/" + tool);
        using var display = XvfbDisplay.Start();
        var capture = Path.Combine(packages.Scratch, "title.png");
        var layout = Path.Combine(packages.Scratch, "layout.json");
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The picture is taken after 2 seconds and the game ends after 3, so the capture must stay
        // the earlier of the two. The save folder lies in Scratch, which keeps the run off the
        // player's own data.
        foreach (var a in new[] { "--exit-after", "3", "--capture", capture, "--capture-after", "2", "--layout", layout, "--window", "540x960", "--lang", "en",
                     "--data-dir", Path.Combine(packages.Scratch, "save") })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in GameEnvironment.For(display, packages.Scratch)) psi.Environment[k] = v;
        // Set after the display's variables are copied in, so that no PATH among them can win over
        // the reduced one.
        psi.Environment["PATH"] = bin;
        psi.Environment.Remove("DOTNET_ROOT");
        psi.Environment.Remove("DOTNET_ROOT_X64");
        using var game = Process.Start(psi)!;
        // Both streams are drained for the same reason as in the build: a full pipe would stall
        // the game.
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(90_000), "the packaged game did not exit after 3 seconds");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{output}\n{err.Result}");
        Assert.True(new FileInfo(capture) is { Exists: true, Length: > 1000 }, "no picture of the window");
        Assert.Equal((540, 960), PngSize(capture));
        // The title shows the version the package is named after.
        var shown = System.Text.Json.JsonDocument.Parse(File.ReadAllText(layout)).RootElement;
        Assert.Contains(shown.GetProperty("texts").EnumerateArray(), t => t.GetProperty("value").GetString()!.StartsWith("Ver " + packages.Version + ".", StringComparison.Ordinal));

        // The validator is optional; where it exists, any output at all counts as a failure.
        if (SystemTools.Has("desktop-file-validate"))
            Assert.Equal("", SystemTools.Run("desktop-file-validate", null, Path.Combine(folder, Name + ".desktop")).Trim());
        // The notices name every package the build ships, and the .NET runtime the folder carries.
        var notices = File.ReadAllLines(Path.Combine(folder, GameDocuments.NoticesFileName));
        var listed = ShippedPackages.Licences(notices);
        foreach (var (id, version) in ShippedPackages.Read())
            Assert.True(listed.ContainsKey($"{id} {version}"), $"{id} {version} is not in the tarball's notices");
        // The runtime is looked for by prefix, because its version is not among those read from
        // the restore. The space at the end makes the prefix cover the whole id.
        Assert.Contains(listed.Keys, k => k.StartsWith("Microsoft.NETCore.App.Runtime.linux-x64 ", StringComparison.Ordinal));
    }

    [PackagingFact]
    public void The_deb_installs_under_opt_with_a_launcher_a_menu_entry_and_theme_icons_and_names_what_it_needs()
    {
        // With -f, dpkg-deb prints the value of a single control field.
        string Field(string name) => SystemTools.Run("dpkg-deb", null, "-f", packages.Deb, name).Trim();
        Assert.Contains("Package: " + Name, SystemTools.Run("dpkg-deb", null, "-I", packages.Deb));
        Assert.Equal(packages.Version, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        var depends = Field("Depends").Split(',', StringSplitOptions.TrimEntries);
        // A GL driver, fontconfig and a Japanese font (any of the Debian ones), beside what .NET itself needs.
        foreach (var needed in new[] { "libgl1", "libgl1-mesa-dri", "fontconfig", "libssl3" })
            Assert.Contains(depends, d => d.Split('|', StringSplitOptions.TrimEntries).Contains(needed));
        Assert.Contains(depends, d => d.Contains("fonts-noto-cjk", StringComparison.Ordinal));
        // Matched by its start, since Debian puts the ICU version into the package name.
        Assert.Contains(depends, d => d.StartsWith("libicu", StringComparison.Ordinal));

        // "-rwxr-xr-x root/root  123 2027-01-01 00:00 ./opt/…": the mode and the path of each entry.
        var entries = SystemTools.Run("dpkg-deb", null, "-c", packages.Deb).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(f => f[^1].TrimStart('.'), f => (Mode: f[0], Owner: f[1]));
        // The keys have lost their leading dot, so the listed "./usr/bin/mofuru-reversi" is found
        // as "/usr/bin/mofuru-reversi".
        string[] executables = [$"/opt/{Name}/MofuruReversi", $"/usr/bin/{Name}"];
        foreach (var path in executables)
            Assert.True(entries.TryGetValue(path, out var e) && e.Mode.StartsWith("-rwx", StringComparison.Ordinal), $"{path} missing or not executable");
        var files = new List<string> { $"/usr/share/applications/{Name}.desktop", "/usr/share/metainfo/io.mofuru.reversi.metainfo.xml",
            $"/opt/{Name}/{GameDocuments.NoticesFileName}", $"/opt/{Name}/MofuruReversi.Desktop.dll", $"/opt/{Name}/libSDL2-2.0.so.0",
            $"/opt/{Name}/Content/Documents/privacy.en.txt", $"/usr/share/doc/{Name}/copyright" };
        files.AddRange(IconSizes.Select(s => $"/usr/share/icons/hicolor/{s}x{s}/apps/{Name}.png"));
        foreach (var path in files) Assert.True(entries.ContainsKey(path), $"{path} is not in the .deb");
        // Covers the folders as well as the files; a build that kept the building user's ownership
        // fails here.
        Assert.All(entries.Values, e => Assert.Equal("root/root", e.Owner));

        // What the entries hold: the launcher runs the program under /opt, the menu entry the launcher.
        var root = Directory.CreateDirectory(Path.Combine(packages.Scratch, "deb")).FullName;
        // Unpacks without installing, so this needs no root rights and leaves the system's package
        // database alone.
        SystemTools.Run("dpkg-deb", null, "-x", packages.Deb, root);
        // The quoted "$@" hands the player's arguments on unsplit, and exec puts the game in the
        // shell's place.
        Assert.Contains($"exec /opt/{Name}/MofuruReversi \"$@\"", File.ReadAllText(Path.Combine(root, "usr", "bin", Name)));
        var desktop = Path.Combine(root, "usr", "share", "applications", Name + ".desktop");
        var lines = File.ReadAllLines(desktop);
        // Compares whole lines, so an Exec line with anything added after the name fails.
        Assert.Contains($"Exec={Name}", lines);
        Assert.Contains($"Icon={Name}", lines);
        if (SystemTools.Has("desktop-file-validate")) Assert.Equal("", SystemTools.Run("desktop-file-validate", null, desktop).Trim());
        foreach (int size in IconSizes)
            Assert.Equal((size, size), PngSize(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", Name + ".png")));
    }
}
