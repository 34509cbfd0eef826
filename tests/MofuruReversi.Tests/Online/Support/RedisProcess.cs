/*
 * Runs a private redis-server for a test and exposes its address. StartAsync picks a port,
 * launches the program and returns only after its output says that it accepts connections; Dispose
 * kills it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// A redis-server of the test's own on a free loopback port, without persistence, stopped by
/// its process id. scripts/setup-system.sh installs the program.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    private RedisProcess(Process process, int port)
    {
        _process = process;
        Url = $"redis://127.0.0.1:{port}";
    }

    public string Url { get; }

    public static async Task<RedisProcess> StartAsync()
    {
        var port = FreePort();
        var info = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
        {
            info.ArgumentList.Add(arg);
        }

        // Settled by the ready line or by an early exit, whichever comes first; the Try methods
        // ignore the other.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Ready to accept connections", StringComparison.Ordinal) == true)
            {
                ready.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("redis-server exited before it was ready"));
        process.Start();
        process.BeginOutputReadLine();
        // Errors are read and discarded, so a full stderr pipe cannot stall the server.
        process.BeginErrorReadLine();
        // Wrapped before the wait, so that a timeout or early exit can use Dispose to kill the
        // child and release its handle.
        var redis = new RedisProcess(process, port);
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch
        {
            redis.Dispose();
            throw;
        }

        return redis;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port. It is read while the probe is still
        // bound, and leaving the method releases the probe so that redis-server can bind the same
        // number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
