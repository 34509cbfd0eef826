/*
 * Fetches a URL by GET and turns the outcome into a WebResponse, so callers inspect a result
 * instead of catching network exceptions. A success status gives the body bytes, an unreachable
 * service gives NotThere, and the other handled failures go through Fail.
 */
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>Web requests over one shared <see cref="HttpClient"/>; failures are logged and answered as errors.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    private readonly HttpClient _http;
    private readonly ILogger _logger;

    public HttpWebRequests(ILoggerFactory loggerFactory)
    {
        _http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        _logger = loggerFactory.CreateLogger("Platform.WebRequests");
    }

    public async Task<WebResponse> GetAsync(Uri url, CancellationToken cancellationToken = default)
    {
        try
        {
            // Resuming on the captured context means that a call made during a game frame
            // continues on the main thread in a later queue drain.
            using var response = await _http.GetAsync(url, cancellationToken).ConfigureAwait(true);
            if (!response.IsSuccessStatusCode)
                return Fail(url, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            return WebResponse.Ok(await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(true));
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
        {
            // A service that is not running is an ordinary state, kept for the log file only.
            _logger.Log(LogLevel.Warning, LogEvents.FileOnly, "GET {Url} failed: {Error}", url, e.Message);
            return WebResponse.NotThere(e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            // Both the 15-second timeout and the caller's own cancellation arrive as
            // TaskCanceledException, so a cancelled request returns a failed response rather than
            // throwing.
            return Fail(url, e.Message);
        }
    }

    private WebResponse Fail(Uri url, string error)
    {
        _logger.LogWarning("GET {Url} failed: {Error}", url, error);
        return WebResponse.Failed(error);
    }

    public void Dispose() => _http.Dispose();
}
