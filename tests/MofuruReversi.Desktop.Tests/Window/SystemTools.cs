using System.Diagnostics;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>Programs the window tests drive, found on PATH.</summary>
internal static class SystemTools
{
    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Runs a tool to its end; its standard output, or an exception with its error output.</summary>
    public static string Run(string tool, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output;
    }
}

/// <summary>
/// A test that needs a virtual display and mouse automation. It is skipped only where they are
/// missing and cannot be installed (not root); as root, scripts/setup-system.sh installs them.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window tests run on Linux (Xvfb)";
        else if (!SystemTools.IsRoot && (!SystemTools.Has("Xvfb") || !SystemTools.Has("xdotool")))
            Skip = "Xvfb or xdotool is not installed and this is not root: run scripts/setup-system.sh as root to install them";
    }
}

/// <summary>A window test that also needs a sound server to play into and sox to measure.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        string[] tools = ["Xvfb", "xdotool", "pulseaudio", "parec", "sox"];
        if (!OperatingSystem.IsLinux()) Skip = "the sound check runs on Linux (PulseAudio)";
        else if (!SystemTools.IsRoot && tools.Any(t => !SystemTools.Has(t)))
            Skip = "PulseAudio, parec or sox is not installed and this is not root: run scripts/setup-system.sh as root to install them";
    }
}
