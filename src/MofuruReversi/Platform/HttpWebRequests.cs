/*
 * Fetches the whole body of a URL as text or bytes, both through the same client, whose lifetime
 * ends with this object.
 */
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>Web requests over one shared <see cref="HttpClient"/>; failures are logged and give null.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _http;
    private readonly ILogger _logger;

    public HttpWebRequests(ILoggerFactory loggerFactory)
    {
        // The limit covers reading the body too; when it runs out, a TaskCanceledException is
        // thrown, so callers get null.
        _http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        _logger = loggerFactory.CreateLogger("Platform.WebRequests");
    }

    /// <summary>
    /// The caller's own cancellation also ends in null, not an exception, as does a non-success
    /// status.
    /// </summary>
    public async Task<string?> GetTextAsync(Uri url, CancellationToken cancellationToken = default)
    {
        try { return await _http.GetStringAsync(url, cancellationToken).ConfigureAwait(true); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            _logger.LogWarning("GET {Url} failed: {Error}", url, e.Message);
            return null;
        }
    }

    public async Task<byte[]?> GetBytesAsync(Uri url, CancellationToken cancellationToken = default)
    {
        // An empty body gives an empty array, so null means failure only.
        try { return await _http.GetByteArrayAsync(url, cancellationToken).ConfigureAwait(true); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            _logger.LogWarning("GET {Url} failed: {Error}", url, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Cancels pending requests.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
