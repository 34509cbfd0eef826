/*
 * Runs the Node ad service as a child process for a test and offers its address. Start writes a
 * changed copy of the records to the test's folder, passes the settings in environment variables
 * and waits for the line that tells the port. The constructor is private, so an instance exists
 * only once the service has said it is listening; Dispose ends the process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>Our house-ad service from server/ on a free loopback port, with its shipped records shown from the first launch.</summary>
internal sealed class HouseAdServer : IDisposable
{
    private readonly Process _process;

    private HouseAdServer(Process process, int port)
    {
        _process = process;
        Url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    public string Url { get; }

    public static HouseAdServer Start(string dir)
    {
        var server = Path.Combine(RepoPaths.Root, "server");
        var records = JsonNode.Parse(File.ReadAllText(Path.Combine(server, "house-ads.json")))!;
        // Only the copy in the test's folder gets this value; the file in server/ stays as it is.
        foreach (var app in records["apps"]!.AsArray()) app!["start_show_launch_count"] = "1";
        var recordsPath = Path.Combine(dir, "house-ads.json");
        File.WriteAllText(recordsPath, records.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

        var psi = new ProcessStartInfo("node") { WorkingDirectory = server, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("src/houseAdMain.mjs");
        psi.Environment["HOUSE_AD_HOST"] = "127.0.0.1";
        // Port 0 lets the system choose a free port, so the real number has to be read from the
        // service's output.
        psi.Environment["HOUSE_AD_PORT"] = "0";
        psi.Environment["HOUSE_AD_RECORDS"] = recordsPath;
        psi.Environment["LOG_LEVEL"] = "warn";
        var process = Process.Start(psi)!;
        var line = process.StandardOutput.ReadLineAsync();
        // Start fails on silence for 15 seconds, on a closed stream and on any other first line,
        // so the service must print nothing before this one.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { } text || !text.StartsWith("listening on http://127.0.0.1:", StringComparison.Ordinal))
        {
            if (!process.HasExited) process.Kill();
            // The process is killed first, so that ReadToEnd comes to an end.
            throw new InvalidOperationException("the house-ad service did not start: " + process.StandardError.ReadToEnd());
        }
        // The lines are dropped, but reading them keeps a full pipe from stalling the service.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new HouseAdServer(process, int.Parse(text[(text.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));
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
}
