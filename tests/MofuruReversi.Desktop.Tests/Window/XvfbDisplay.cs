using System.Diagnostics;
using System.Globalization;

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

    public static XvfbDisplay Start(int width = 1280, int height = 1024)
    {
        string screen = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24");
        for (int n = 90 + Random.Shared.Next(60); n < 1000; n++)
        {
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // The lock must name our server: another run may have won the same number.
                if (LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay(p, n);
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    /// <summary>
    /// Whether a display number belongs to a running server. A lock whose server is gone is not
    /// taken: Xvfb takes such a number over itself, and servers killed outright leave their locks.
    /// </summary>
    private static bool Taken(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}") && !TryRemoveOrphanSocket(n);
        // An unreadable or empty lock is a server still starting.
        return LockHolder(n) is not { } pid || Directory.Exists($"/proc/{pid}");
    }

    private static bool TryRemoveOrphanSocket(int n)
    {
        try
        {
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Asked to stop, the server removes its own lock and socket; killed outright it leaves them.
                if (kill(_pid, 15) != 0 || !_process.WaitForExit(3000)) _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        // Whatever it still left is ours to remove, while the lock names our server and not one
        // that has taken the number over since.
        if (LockHolder(Number) == _pid)
        {
            foreach (var f in new[] { $"/tmp/.X11-unix/X{Number}", $"/tmp/.X{Number}-lock" })
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        _process.Dispose();
        // A killed server leaves its lock and socket behind; left there, they use up the display numbers.
        foreach (var f in new[] { $"/tmp/.X{Number}-lock", $"/tmp/.X11-unix/X{Number}" })
        {
            try { File.Delete(f); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
