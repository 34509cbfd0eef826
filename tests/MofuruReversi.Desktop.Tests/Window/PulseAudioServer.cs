using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// A PulseAudio server of our own with a null sink standing in for a sound card: programs
/// given <see cref="ServerAddress"/> play into it, and its monitor can be recorded. Stopped by
/// its process id.
/// </summary>
internal sealed partial class PulseAudioServer : IDisposable
{
    public const string Sink = "mofuru_test";
    private readonly Process _process;
    private readonly string _dir;

    private PulseAudioServer(Process process, string dir)
    {
        _process = process;
        _dir = dir;
    }

    public string ServerAddress => "unix:" + Path.Combine(_dir, "native");

    public static PulseAudioServer Start(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        Directory.CreateDirectory(Path.Combine(dir, "state"));
        var socket = Path.Combine(dir, "native");
        var script = Path.Combine(dir, "default.pa");
        File.WriteAllText(script, $"""
            load-module module-null-sink sink_name={Sink} rate=44100 channels=2
            load-module module-native-protocol-unix auth-anonymous=1 socket={socket}
            set-default-sink {Sink}
            """);
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "-F", script, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr" })
            psi.ArgumentList.Add(a);
        // Its own home and runtime folders: nothing of the user's sound setup is read or changed.
        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(dir, "state");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15) && !p.HasExited)
        {
            if (File.Exists(socket)) return new PulseAudioServer(p, dir);
            Thread.Sleep(50);
        }
        if (!p.HasExited) p.Kill();
        throw new InvalidOperationException("PulseAudio did not start");
    }

    /// <summary>Records the null sink's monitor into a WAV file until the returned recording is stopped.</summary>
    public Recording Record(string wavPath)
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--server=" + ServerAddress, "-d", Sink + ".monitor", "--rate=44100", "--channels=1", "--format=s16le", "--file-format=wav", wavPath })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        return new Recording(p, wavPath);
    }

    /// <summary>The RMS amplitude (0–1) of part of a recording, measured by sox.</summary>
    public static double Rms(string wavPath, double start, double length)
    {
        var psi = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { wavPath, "-n", "trim", start.ToString("F3", CultureInfo.InvariantCulture), length.ToString("F3", CultureInfo.InvariantCulture), "stat" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stat = p.StandardError.ReadToEnd(); // sox writes its statistics to standard error
        p.WaitForExit(30_000);
        var m = RmsLine().Match(stat);
        if (!m.Success) throw new InvalidOperationException("sox gave no RMS amplitude:\n" + stat);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"RMS\s+amplitude:\s+([0-9.eE+-]+)")]
    private static partial Regex RmsLine();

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
        _process.Dispose();
    }

    /// <summary>A running recording; stopping it ends parec by its process id.</summary>
    public sealed class Recording(Process process, string path) : IDisposable
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();

        public string Path => path;

        /// <summary>Seconds since the recording was started.</summary>
        public double Elapsed => _since.Elapsed.TotalSeconds;

        public void Stop()
        {
            if (!process.HasExited)
            {
                // SIGINT lets parec finish the WAV header; Kill would leave it unfinished.
                SystemTools.Run("kill", null, "-INT", process.Id.ToString(CultureInfo.InvariantCulture));
                if (!process.WaitForExit(5000)) process.Kill();
            }
        }

        public void Dispose()
        {
            Stop();
            process.Dispose();
        }
    }
}
