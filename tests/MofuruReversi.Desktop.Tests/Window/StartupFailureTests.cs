using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using MofuruReversi.Framework.Save;
using Xunit.Abstractions;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// Every way the start can fail, each against the real built game: the exit code, the one
/// line on stderr, no stack trace on the console, and the player's files exactly as they were
/// (a failed screenshot aside, where the game itself ran).
/// </summary>
[Collection("window")]
public sealed class StartupFailureTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-startup").FullName;

    // The unprivileged user may not be able to enter the checkout (a clone in root's home or in a
    // private temporary folder): the rows run as that user start a copy of the built game in a
    // folder everyone can read. Made once, on the first such row; null with the reason when it cannot be.
    private static readonly Lazy<(string? Dll, string Reason)> GameForNobody = new(CopyGameForNobody);

    /// <param name="Data">The data folder the game is given (relative to the case's folder).</param>
    /// <param name="Prepare">Makes the file state of the case in its folder; false when this machine cannot (the case is skipped).</param>
    private sealed record Case(string Name, string[] Args, Func<string, bool>? Prepare, int Exit, string Message,
        string Data = "data", bool AsNobody = false, string? Wrapper = null, Dictionary<string, string?>? Env = null, string ExitAfter = "2",
        bool StartsTheGame = false);

    private static readonly Case[] Cases =
    [
        new("empty data folder option", ["--data-dir", ""], null, 2, "--data-dir needs a path"),
        new("empty capture option", ["--capture", ""], null, 2, "--capture needs a path"),
        new("empty layout option", ["--layout", ""], null, 2, "--layout needs a path"),
        new("empty stats option", ["--stats", ""], null, 2, "--stats needs a path"),
        new("data folder is a file", [], d => Write(Path.Combine(d, "data"), "not a folder"), 1, "is a file; move it away"),
        new("text save file", [], d => Write(Save(d), "hello, this is a text file"), 1, "is damaged; it was left as it is; move it away to start afresh"),
        new("damaged save file", [], d => Damage(Save(d)), 1, "is damaged; it was left as it is"),
        new("another program's database", [], d => Sql(Save(d), "CREATE TABLE notes (body TEXT)"), 1, "belongs to another program"),
        new("save of an unknown layout version", [], d => Ours(Save(d), s => s.SetInt("Life", 3), "PRAGMA user_version = 7"), 1, "written by another version of the game"),
        new("wrongly typed key", [], d => Ours(Save(d), s => s.SetString("Life", "five")), 1, "is damaged"),
        new("read-only save file", [], d => Ours(Save(d), s => s.SetInt("Life", 3)) && ChmodForNobody(d, "data", 0b111_111_111, Save(d), 0b100_100_100)
            && GameForNobody.Value.Dll is not null, 1, "is read-only", AsNobody: true),
        new("read-only data folder", [], d => Ours(Save(d), s => s.SetInt("Life", 3)) && ChmodForNobody(d, "data", 0b101_101_101)
            && GameForNobody.Value.Dll is not null, 1, "cannot be written", AsNobody: true),
        new("full disk", [], FillTmpfs, 1, "no room on the disk", Data: "full/data"),
        new("no display", [], null, 1, "No display found", Env: new() { ["DISPLAY"] = null }),
        new("display that cannot be reached", [], null, 1, "No display found", Env: new() { ["DISPLAY"] = ":1999" }),
        new("screenshot that cannot be written", ["--capture", "{dir}/afile/shot.png", "--capture-after", "0.5"], d => Write(Path.Combine(d, "afile"), "x"),
            1, "could not be written; check that its folder exists", ExitAfter: "20", StartsTheGame: true),
        new("screenshot the game ends before", ["--capture", "{dir}/shot.png", "--capture-after", "30"], null, 1, "was not taken: the game ended first",
            StartsTheGame: true),
        new("data folder in /proc", ["--data-dir", "/proc"], null, 1, "The data folder /proc cannot be written"),
        new("save file that is a folder", [], d => Directory.CreateDirectory(Save(d)).Exists, 1, "is a folder; move it away"),
        new("frame measurements that cannot be written", ["--stats", "{dir}/afile/stats.json"], d => Write(Path.Combine(d, "afile"), "x"),
            1, "The frame measurements file {dir}/afile/stats.json could not be written", StartsTheGame: true),
        new("layout report that cannot be written", ["--layout", "{dir}/afile/layout.json"], d => Write(Path.Combine(d, "afile"), "x"),
            1, "The layout report {dir}/afile/layout.json could not be written", ExitAfter: "10", StartsTheGame: true),
        new("log folder that cannot be written", [], null, 0, "The log file /proc/mofuru-state/MofuruReversi/game.log cannot be written",
            Env: new() { ["XDG_STATE_HOME"] = "/proc/mofuru-state" }, StartsTheGame: true),
        new("no fonts at all", [], d => SystemTools.IsRoot && SystemTools.Has("unshare"), 1, "No font was found",
            Wrapper: "mount -t tmpfs none /usr/share/fonts && mount -t tmpfs none /usr/local/share/fonts && exec \"$@\""),
    ];

    /// <summary>What the sound, display and GL libraries print on their own; not the game's lines.</summary>
    private static readonly string[] NativeNoise = ["ALSA lib", "error: XDG_RUNTIME_DIR", "AL lib", "Xlib", "MESA", "libEGL", "libGL", "pci id"];

    [WindowFact]
    public void Each_failed_start_says_what_to_do_in_one_line_exits_non_zero_and_leaves_the_files_alone()
    {
        using var display = XvfbDisplay.Start();
        var results = new System.Collections.Concurrent.ConcurrentBag<string>();
        var skipped = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = 6 }, c =>
        {
            var dir = Path.Combine(_tmp, c.Name.Replace(' ', '-'));
            Directory.CreateDirectory(dir);
            if (c.Prepare is not null && !c.Prepare(dir))
            {
                skipped.Add(c.Name);
                return;
            }
            var data = Path.Combine(dir, c.Data);
            var before = Snapshot(data);
            var (exit, stdout, stderr, elapsed) = RunGame(display, dir, c, data);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => !NativeNoise.Any(n => l.StartsWith(n, StringComparison.OrdinalIgnoreCase)))
                .ToList();
            var problems = new List<string>();
            if (exit != c.Exit) problems.Add($"exit {exit}, not {c.Exit}");
            var message = c.Message.Replace("{dir}", dir, StringComparison.Ordinal);
            if (lines.Count != 1 || !lines[0].Contains(message, StringComparison.Ordinal))
                problems.Add($"stderr is not one line with \"{message}\": [{string.Join(" | ", lines)}]");
            if ((stdout + stderr).Contains("   at ", StringComparison.Ordinal)) problems.Add("a stack trace reached the console");
            // A game that did start saves as usual; every other case must leave the files as they were.
            if (!c.StartsTheGame && !Snapshot(data).SequenceEqual(before))
                problems.Add($"the files changed: [{string.Join(", ", Snapshot(data).Except(before))}]");
            if (elapsed > TimeSpan.FromSeconds(30)) problems.Add($"took {elapsed.TotalSeconds:F0} s");
            results.Add(problems.Count == 0 ? "" : $"{c.Name}: {string.Join("; ", problems)}\n{stdout}");
        });
        foreach (var s in skipped)
        {
            var reason = Cases.Single(c => c.Name == s).AsNobody && GameForNobody.IsValueCreated && GameForNobody.Value.Dll is null
                ? GameForNobody.Value.Reason : "this machine cannot make the case";
            output.WriteLine($"skipped ({reason}): {s}");
            Console.WriteLine($"{nameof(StartupFailureTests)}: skipped ({reason}): {s}");
        }
        Assert.Equal(Cases.Length, results.Count + skipped.Count);
        var failed = results.Where(r => r.Length > 0).ToList();
        Assert.True(failed.Count == 0, string.Join("\n\n", failed));
        // The cases this machine cannot make are the unprivileged and the mounted ones only.
        Assert.DoesNotContain(skipped, s => !s.StartsWith("read-only", StringComparison.Ordinal) && s is not "full disk" and not "no fonts at all");
    }

    [WindowFact]
    public void A_damaged_save_is_explained_in_the_window_in_the_players_language()
    {
        using var display = XvfbDisplay.Start();
        var data = Path.Combine(_tmp, "data");
        Write(Path.Combine(data, "save.db"), "hello, this is a text file");
        using var game = new GameProcess(GameEnvironment.For(display, _tmp), "--lang", "ja", "--data-dir", data);
        var layout = game.WaitFor(_tmp, l => GameScreen.Button(l, "QuitButton") is not null, TimeSpan.FromSeconds(60), "the failure screen");
        var message = GameScreen.Text(layout, "Card/Message");
        Assert.Contains("壊れています", message);
        Assert.Contains(data, message);
        game.Capture(Path.Combine(RepoPaths.Screenshots, "startup-failure-ja.png"));
        var close = GameScreen.Button(layout, "QuitButton")!.Value;
        Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(30)).Click(close.X, close.Y);
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)) || game.HasExited);
        Assert.Equal(1, game.ExitCode);
    }

    private static (int Exit, string Stdout, string Stderr, TimeSpan Elapsed) RunGame(XvfbDisplay display, string dir, Case c, string data)
    {
        var env = GameEnvironment.For(display, dir);
        env["HOME"] = dir;
        var psi = new ProcessStartInfo(c.AsNobody ? "setpriv" : c.Wrapper is not null ? "unshare" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (c.AsNobody)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            // The test's own folder (inside the checkout) may be closed to that user as well.
            psi.WorkingDirectory = dir;
        }
        if (c.Wrapper is not null) foreach (var a in new[] { "-m", "sh", "-c", c.Wrapper, "sh", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(c.AsNobody ? GameForNobody.Value.Dll! : RepoPaths.GameDll);
        var args = c.Args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToList();
        if (!args.Contains("--data-dir")) args.AddRange(["--data-dir", data]);
        args.AddRange(["--exit-after", c.ExitAfter, "--window", "270x480"]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var (k, v) in c.Env ?? []) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    private static string Save(string dir) => Path.Combine(dir, "data", SaveDataLocation.SaveFileName);

    private static bool Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return true;
    }

    /// <summary>A real save with its first pages overwritten.</summary>
    private static bool Damage(string path)
    {
        Ours(path, s => s.SetInt("Life", 3));
        using var f = File.OpenWrite(path);
        f.Write(RandomNumberGenerator.GetBytes(200));
        return true;
    }

    private static bool Sql(string path, string sql)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return true;
    }

    /// <summary>A save of this game, then optional raw statements on it.</summary>
    private static bool Ours(string path, Action<SqliteSaveStore> fill, params string[] sql)
    {
        using (var store = SqliteSaveStore.Open(path)) fill(store);
        foreach (var s in sql) Sql(path, s);
        return true;
    }

    /// <summary>Gives the case's folder to the unprivileged user with the given modes; false when there is no such user to switch to.</summary>
    private static bool ChmodForNobody(string dir, string folder, int folderMode, string? file = null, int fileMode = 0)
    {
        if (!OperatingSystem.IsLinux() || !SystemTools.IsRoot || !SystemTools.Has("setpriv")) return false;
        for (var d = new DirectoryInfo(dir); d is not null && d.FullName != Path.GetTempPath().TrimEnd('/'); d = d.Parent)
            d.UnixFileMode |= UnixFileMode.OtherExecute | UnixFileMode.OtherRead;
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        if (file is not null) File.SetUnixFileMode(file, (UnixFileMode)fileMode);
        File.SetUnixFileMode(Path.Combine(dir, folder), (UnixFileMode)folderMode);
        return true;
    }

    /// <summary>
    /// The built game copied into a new temporary folder that every user can enter and read, so a
    /// game started as the unprivileged user does not depend on where the checkout lies.
    /// </summary>
    private static (string? Dll, string Reason) CopyGameForNobody()
    {
        if (!OperatingSystem.IsLinux()) return (null, "not Linux");
        try
        {
            var from = Path.GetDirectoryName(RepoPaths.GameDll)!;
            var to = Directory.CreateTempSubdirectory("mofuru-game-for-nobody").FullName;
            const UnixFileMode Folder = (UnixFileMode)0b111_101_101, Readable = (UnixFileMode)0b110_100_100;
            File.SetUnixFileMode(to, Folder);
            foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)), Folder);
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                File.Copy(file, target);
                File.SetUnixFileMode(target, Readable);
            }
            // The temporary folder itself must be open to the user too.
            for (var d = new DirectoryInfo(to).Parent; d is not null && d.FullName != "/"; d = d.Parent)
                if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0)
                    return (null, $"the temporary folder {d.FullName} is closed to other users, so the unprivileged user cannot run a copy of the game");
            return (Path.Combine(to, Path.GetFileName(RepoPaths.GameDll)), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"the game could not be copied where the unprivileged user can run it: {e.Message}");
        }
    }

    /// <summary>A 1 MB filesystem of the test's own, filled to the last byte; false when this is not root.</summary>
    private static bool FillTmpfs(string dir)
    {
        if (!SystemTools.IsRoot || !SystemTools.Has("mount")) return false;
        var mount = Path.Combine(dir, "full");
        Directory.CreateDirectory(mount);
        try
        {
            SystemTools.Run("mount", null, "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        try
        {
            using var f = new FileStream(Path.Combine(mount, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return true;
    }

    /// <summary>The data folder's files with their bytes' hashes (or the file's, when the folder is a file), or its absence.</summary>
    private static List<string> Snapshot(string data)
    {
        if (File.Exists(data)) return [Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(data)))];
        if (!Directory.Exists(data)) return ["missing"];
        return Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) ? $"{p} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p)))}" : p)
            .ToList();
    }

    public void Dispose()
    {
        if (GameForNobody.IsValueCreated && GameForNobody.Value.Dll is { } copy)
        {
            try
            {
                Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temp cleaning.
            }
        }
        foreach (var full in Directory.EnumerateDirectories(_tmp, "full", SearchOption.AllDirectories).ToList())
        {
            try
            {
                SystemTools.Run("umount", null, full);
            }
            catch (InvalidOperationException)
            {
                // Not mounted (the case was skipped).
            }
        }
        try
        {
            Directory.Delete(_tmp, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
