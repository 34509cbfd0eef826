/*
 * Runs the game as a child process and talks to it in lines: commands go to its standard input,
 * and answers come back as output lines that begin with "ok " or "error ". A callback queues the
 * answers and keeps all output in a log for failure messages. Command sends one line and takes the
 * next answer, and the layout and capture calls are built on it. Quit doesn't use the queue; it
 * waits for the process to end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>The real built game, started with automation on its standard input.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Answers carry no id and are matched by order alone, so one command must be answered before
    /// the next is sent.
    /// </summary>
    private readonly BlockingCollection<string> _replies = new();
    /// <summary>
    /// Output and error lines arrive on separate callbacks that may run at the same time, hence a
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    public GameProcess(IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(RepoPaths.GameDll);
        psi.ArgumentList.Add("--control-stdin");
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These entries are laid over the inherited environment; variables not named here keep
        // their values.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is null) return;
            _log.Enqueue(e.Data);
            if (e.Data.StartsWith("ok ", StringComparison.Ordinal) || e.Data.StartsWith("error ", StringComparison.Ordinal)) _replies.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _log.Enqueue(e.Data); };
        // Reading starts after the handlers are attached, so no early line is lost, and it goes on
        // all the time so that a full pipe can't block the game.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Log => string.Join('\n', _log);

    public bool HasExited => _process.HasExited;

    public int Pid => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>Sends a command and waits for its answer line.</summary>
    public string Command(string command, TimeSpan? timeout = null)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        if (!_replies.TryTake(out var reply, timeout ?? TimeSpan.FromSeconds(30)))
            throw new TimeoutException($"no answer to '{command}'; game log:\n{Log}");
        if (!reply.StartsWith("ok ", StringComparison.Ordinal)) throw new InvalidOperationException($"'{command}' failed: {reply}\n{Log}");
        return reply;
    }

    public JsonElement Layout(string dir)
    {
        var path = Path.Combine(dir, "layout.json");
        Command("layout " + path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed when this method returns.
        return doc.RootElement.Clone();
    }

    /// <summary>Asks for the layout until <paramref name="condition"/> holds; a timeout names what was awaited and shows the last screen.</summary>
    public JsonElement WaitFor(string dir, Func<JsonElement, bool> condition, TimeSpan timeout, string what)
    {
        // The condition is tried before the clock is read, so even a zero timeout gets one look at
        // the screen.
        var sw = Stopwatch.StartNew();
        JsonElement layout;
        do
        {
            layout = Layout(dir);
            if (condition(layout)) return layout;
            Thread.Sleep(100);
        }
        while (sw.Elapsed < timeout);
        throw new TimeoutException($"waited {timeout.TotalSeconds:F0} s for {what}; last screen:\n{layout}\n{Log}");
    }

    public void Capture(string path) => Command("capture " + path);

    public bool Quit(TimeSpan timeout)
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
            // Already gone.
        }
        // False means that the game is still running after the timeout; Dispose then kills it.
        return _process.WaitForExit((int)timeout.TotalMilliseconds);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
