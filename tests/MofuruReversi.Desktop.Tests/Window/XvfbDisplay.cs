using System.Diagnostics;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>A virtual X display of our own on a free number; stopped by its process id.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process _process;

    private readonly int _pid;

    private XvfbDisplay(Process process, int number)
    {
        _process = process;
        _pid = process.Id;
        Number = number;
    }

    public int Number { get; }

    public string Name => ":" + Number;

    public static XvfbDisplay Start()
    {
        for (int n = 90 + Random.Shared.Next(60); n < 400; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay(p, n);
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    /// <summary>
    /// Whether a display number is taken. A lock whose server is no longer running is not: the X
    /// server takes such a number over itself, and killed servers leave their locks behind.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        // A killed server leaves its lock and socket: ours to remove (while the lock still names
        // our server, not one that has taken the number over since), so the numbers do not run out.
        try
        {
            var lockFile = $"/tmp/.X{Number}-lock";
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid == _pid)
            {
                File.Delete($"/tmp/.X11-unix/X{Number}");
                File.Delete(lockFile);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _process.Dispose();
    }
}
