/*
 * Launches a Node script from the server directory as a child process and gives tests its bound
 * port, address and logged errors. StartAsync is the way in, since the constructor is private: it
 * prepares the environment, starts the child and builds the object only once stdout reports a
 * listening port. Tests then signal, kill or dispose that object, and a paused flag tells Dispose
 * to wake a frozen child first. Signals go through the system's kill program, so Pause, Resume and
 * TerminateAsync need a Unix-like host.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// The real match server from server/, started as a node process on a loopback port and
/// stopped by its process id.
/// </summary>
public sealed partial class MatchServerProcess : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _errorLines = new();
    private bool _paused;

    private MatchServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public int Pid => _process.Id;

    public string Url => $"http://127.0.0.1:{Port}";

    public bool HasExited => _process.HasExited;

    /// <summary>What the server logged on stderr.</summary>
    public IReadOnlyList<string> ErrorLines => [.. _errorLines];

    /// <summary>
    /// The directory search runs once, on first use. Lazy also keeps a failure, so every later
    /// start reports the same exception without searching again.
    /// </summary>
    private static readonly Lazy<string> Server = new(FindServerDirectory);

    public static string ServerDirectory => Server.Value;

    /// <summary>
    /// Starts the server on <paramref name="port"/> (0: any free one) and waits for its
    /// "listening on" line. <paramref name="environment"/> adds variables such as PING_INTERVAL;
    /// <paramref name="script"/> picks another service of server/ that prints the same line.
    /// </summary>
    public static async Task<MatchServerProcess> StartAsync(
        int port = 0, string logLevel = "silent", IReadOnlyDictionary<string, string>? environment = null,
        string script = "src/main.mjs")
    {
        // Redirected output and changed environment variables both require UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("node")
        {
            WorkingDirectory = ServerDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(script);
        // The child inherits the test run's variables, so these are set explicitly and an
        // inherited ADMIN_TOKEN is dropped. The caller's entries are applied last and therefore
        // win, even over HOST or PORT.
        info.Environment["HOST"] = "127.0.0.1";
        info.Environment["PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Environment["LOG_LEVEL"] = logLevel;
        info.Environment.Remove("ADMIN_TOKEN");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        // Completed by whichever comes first, the listening line or the exit. The Try methods make
        // the later event harmless, for instance the exit at the end of a normal test.
        // Asynchronous continuations keep the awaiting test off the thread that delivers process
        // output.
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream closes, so it is checked before matching.
            if (e.Data is not null && ListeningLine().Match(e.Data) is { Success: true } m)
            {
                listening.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException(
            "match server exited before listening:\n" + string.Join('\n', errors)));
        process.Start();
        // Reading can begin only after Start. Both pipes have to be drained, or the child could
        // block once one of them fills up.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        int bound;
        // On a timeout or an early exit the caller gets no object to dispose, so the child has to
        // be killed here or it would outlive the test.
        try
        {
            bound = await listening.Task.WaitAsync(StartTimeout);
        }
        catch
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            throw;
        }

        var server = new MatchServerProcess(process, bound);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                server._errorLines.Enqueue(e.Data);
            }
        };
        foreach (var line in errors)
        {
            server._errorLines.Enqueue(line);
        }

        return server;
    }

    /// <summary>Freezes the process (SIGSTOP): its sockets stay open but nothing answers.</summary>
    public void Pause()
    {
        // Signal throws when kill fails, so the flag changes only after the signal was delivered.
        Signal("STOP");
        _paused = true;
    }

    /// <summary>Lets a frozen process go on (SIGCONT).</summary>
    public void Resume()
    {
        Signal("CONT");
        _paused = false;
    }

    /// <summary>Asks the server to shut down cleanly (SIGTERM) and waits for the process to end.</summary>
    public async Task TerminateAsync()
    {
        // A stopped process acts on TERM only after CONT, so calling this while paused ends in a
        // TimeoutException after 10 seconds.
        Signal("TERM");
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>Kills the process at once (SIGKILL): its connections drop without a goodbye.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            if (_paused)
            {
                Signal("CONT");
            }

            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private void Signal(string name)
    {
        // For process 4321, Signal("STOP") runs "kill -STOP 4321". A non-zero exit code, as for a
        // process that is already gone, becomes an exception.
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, Pid.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -{name} {Pid} failed");
        }
    }

    private static string FindServerDirectory()
    {
        // Climbs from the test binaries' folder towards the drive root and stops at the first
        // folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MofuruReversi.slnx")))
            {
                var server = Path.Combine(dir.FullName, "server");
                // The socket.io package folder serves as the sign that the dependencies are
                // installed, so a missing install fails with instructions before node is started.
                if (!Directory.Exists(Path.Combine(server, "node_modules", "socket.io")))
                {
                    throw new InvalidOperationException(
                        $"{server}/node_modules is missing: run `npm ci` in server/ (scripts/test.sh does) before these tests");
                }

                return server;
            }
        }

        throw new InvalidOperationException("repository root (MofuruReversi.slnx) not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^listening on http://[^:]+:(\d+)$")]
    private static partial Regex ListeningLine();
}
