/*
 * Runs the house-ad server script as a process of its own, fed from a temporary records file, so
 * that a test can talk to it over real HTTP. A test builds records with App, hands them to
 * StartAsync, points the game at Url and disposes the service at the end. The instance owns both
 * the process and the folder, and they are released together.
 */
using System.Text.Json;
using MofuruReversi.Tests.Framework;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Outreach;

/// <summary>Our house-ad service from server/ on a free loopback port, answering with the given records.</summary>
public sealed class HouseAdService : IDisposable
{
    private readonly TempFolder _folder;
    private readonly MatchServerProcess _process;

    private HouseAdService(TempFolder folder, MatchServerProcess process)
    {
        _folder = folder;
        _process = process;
    }

    public string Url => _process.Url;

    /// <summary>One app record in the records file's form, with its texts in both languages.</summary>
    public static Dictionary<string, object> App(string bundle, string? isOpen = "1", string? startCount = "0", string? displayTime = "5",
        string imageId = "memory", string? url = "https://mofuru.invalid/memory/", string title = "Mofuru Memory", string description = "Turn the cards")
    {
        // A null argument leaves its key out of the record altogether, which is how a test gets a
        // record without is_open. Counts and times are strings, so a test can also pass one that
        // is no number, such as "soon".
        var app = new Dictionary<string, object> { ["bundle_identifier"] = bundle, ["imageid"] = imageId };
        if (isOpen is not null) app["is_open"] = isOpen;
        if (startCount is not null) app["start_show_launch_count"] = startCount;
        if (displayTime is not null) app["display_time"] = displayTime;
        if (url is not null) app["url"] = url;
        var texts = new Dictionary<string, string> { ["title"] = title, ["description"] = description };
        app["text"] = new Dictionary<string, object> { ["English"] = texts, ["Japanese"] = texts };
        return app;
    }

    public static async Task<HouseAdService> StartAsync(params Dictionary<string, object>[] apps)
    {
        var folder = new TempFolder();
        var records = folder.File("records.json");
        await File.WriteAllTextAsync(records, JsonSerializer.Serialize(new { apps }));
        try
        {
            // Port 0 lets the system choose a free port, so services can run side by side; the
            // address to use is known only from Url afterwards.
            var process = await MatchServerProcess.StartAsync(script: "src/houseAdMain.mjs", environment: new Dictionary<string, string>
            {
                ["HOUSE_AD_HOST"] = "127.0.0.1",
                ["HOUSE_AD_PORT"] = "0",
                ["HOUSE_AD_RECORDS"] = records,
            });
            return new HouseAdService(folder, process);
        }
        catch
        {
            // No instance exists yet to own the folder, so a failed start has to remove it here
            // before the error goes on to the test.
            folder.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The process goes first, because its records file lies in the folder that is deleted
        // next.
        _process.Dispose();
        _folder.Dispose();
    }
}
