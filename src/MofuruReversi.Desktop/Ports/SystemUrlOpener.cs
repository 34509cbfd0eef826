using System.Diagnostics;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>
/// Opens web pages in the player's browser. Only absolute http and https addresses are opened,
/// and the address is passed as one argument to the opener, never through a shell.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILogger _logger;
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemUrlOpener(ILogger<SystemUrlOpener> logger) : this(logger, StartProcess) { }

    public SystemUrlOpener(ILogger<SystemUrlOpener> logger, Func<ProcessStartInfo, bool> start)
    {
        _logger = logger;
        _start = start;
    }

    public Task<bool> OpenAsync(Uri url)
    {
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps) || url.IsFile || string.IsNullOrEmpty(url.Host))
        {
            _logger.LogWarning("refused to open '{Url}': only http and https pages are opened", url.OriginalString);
            return Task.FromResult(false);
        }
        var psi = StartInfoFor(url);
        var caller = SynchronizationContext.Current;
        var done = new TaskCompletionSource<bool>();
        // Starting the opener and watching it for a quick failure take up to a few hundred
        // milliseconds: a worker does it, and the answer goes back to the caller's loop, so the
        // frame that pressed the button goes on at once and the reply may touch the scene.
        _ = Task.Run(() =>
        {
            bool opened = Start(psi, url);
            if (caller is null) done.SetResult(opened);
            else caller.Post(static s => { var (d, o) = ((TaskCompletionSource<bool>, bool))s!; d.SetResult(o); }, (done, opened));
        });
        return done.Task;
    }

    private bool Start(ProcessStartInfo psi, Uri url)
    {
        try
        {
            return _start(psi);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the page is not open; the caller is told so instead of waiting for ever.
            _logger.LogWarning("could not open '{Url}': {Message}", url.AbsoluteUri, e.Message);
            return false;
        }
    }

    /// <summary>The command that opens <paramref name="url"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(Uri url)
    {
        if (OperatingSystem.IsWindows())
            // The shell's URL association, with the checked address as the whole file name.
            return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        return psi;
    }

    /// <summary>How long to watch the opener for a quick failure (xdg-open with no browser set up exits at once with an error).</summary>
    public static readonly TimeSpan QuickFailureWindow = TimeSpan.FromMilliseconds(300);

    internal static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        if (p is null) return false;
        if (psi.UseShellExecute) return true;
        return !p.WaitForExit(QuickFailureWindow) || p.ExitCode == 0;
    }
}
