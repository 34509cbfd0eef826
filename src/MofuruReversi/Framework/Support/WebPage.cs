using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Support;

/// <summary>Opens web pages for the player: only absolute http and https addresses ever reach the opener.</summary>
public static class WebPage
{
    public static bool IsWebAddress(string? address, out Uri? url)
    {
        url = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(u.Host)) return false;
        url = u;
        return true;
    }

    /// <returns>
    /// At once false when the address is not a web page (logged); otherwise the opener's answer,
    /// false when it could not open the page, delivered on the caller's loop thread.
    /// </returns>
    public static Task<bool> OpenAsync(IUrlOpener opener, string? address, ILogger logger)
    {
        if (!IsWebAddress(address, out var url))
        {
            logger.LogWarning("refused to open '{Url}': only http and https pages are opened", address);
            return Task.FromResult(false);
        }
        return opener.OpenAsync(url!);
    }
}
