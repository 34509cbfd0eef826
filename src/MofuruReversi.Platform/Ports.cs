namespace MofuruReversi.Platform;

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>Opens an address in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Starts opening <paramref name="url"/> and returns at once; the caller's frame never waits for the browser.
    /// </summary>
    /// <returns>
    /// A task that never faults: false when nothing could be opened. It completes on the loop
    /// thread of the caller (the synchronization context current at the call), so what follows it may touch the scene.
    /// </returns>
    Task<bool> OpenAsync(Uri url);
}

/// <summary>Saves what the window shows as a PNG file.</summary>
public interface IScreenCapture
{
    /// <returns>false when capturing is not possible here.</returns>
    bool CapturePng(string path);
}

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Facts about the device the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>The system's UI language as a culture name ("ja-JP", "en-US").</summary>
    string SystemLanguage { get; }

    /// <summary>"Linux", "Windows", "macOS", …</summary>
    string OperatingSystem { get; }

    NetworkReachability Reachability { get; }

    /// <summary>The operating system's own description (on Android it carries the API level, "… API-29 …").</summary>
    string OperatingSystemDescription => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}

/// <summary>A rumble motor where the hardware has one (a connected gamepad).</summary>
public interface IRumble
{
    /// <summary>Whether anything can rumble right now.</summary>
    bool IsAvailable { get; }

    /// <summary>Sets the motor strength, 0 (still) to 1.</summary>
    void SetIntensity(float intensity);
}

/// <summary>The outcome of one GET: the body of a success, or why there is none.</summary>
public sealed record WebResponse(byte[]? Body, string? Error, bool NoServer = false)
{
    public bool IsSuccess => Error is null && Body is not null;

    public string Text => Body is null ? "" : System.Text.Encoding.UTF8.GetString(Body);

    public static WebResponse Ok(byte[] body) => new(body, null);

    public static WebResponse Failed(string error) => new(null, error);

    /// <summary>Nothing answered at the address (refused, or no such host): a service that is simply not there.</summary>
    public static WebResponse NotThere(string error) => new(null, error, NoServer: true);
}

/// <summary>Plain web requests for text and pictures.</summary>
public interface IWebRequests
{
    /// <summary>GETs <paramref name="url"/>; a status other than success, a network failure or a time-out is an error.</summary>
    Task<WebResponse> GetAsync(Uri url, CancellationToken cancellationToken = default);

    /// <summary>GETs <paramref name="url"/>; the body as text, or null on any failure (logged).</summary>
    async Task<string?> GetTextAsync(Uri url, CancellationToken cancellationToken = default)
    {
        var response = await GetAsync(url, cancellationToken).ConfigureAwait(true);
        return response.IsSuccess ? response.Text : null;
    }

    /// <summary>GETs <paramref name="url"/>; the body bytes, or null on any failure (logged).</summary>
    async Task<byte[]?> GetBytesAsync(Uri url, CancellationToken cancellationToken = default)
    {
        var response = await GetAsync(url, cancellationToken).ConfigureAwait(true);
        return response.IsSuccess ? response.Body : null;
    }
}

/// <summary>Plays PCM clips.</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on a new voice routed to <paramref name="group"/>.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, string? group);
}

/// <summary>One playing clip.</summary>
public interface IAudioVoice
{
    /// <summary>Playing or paused: the voice still holds its place.</summary>
    bool IsPlaying { get; }
    bool Loop { get; set; }

    /// <summary>Gain from 0 (silent) to 1 (as recorded); takes effect at once.</summary>
    float Volume { get; set; }

    /// <summary>A paused voice is silent and keeps its position until it is unpaused.</summary>
    bool Paused { get; set; }

    void Stop();
}
