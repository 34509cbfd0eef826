using System.Globalization;
using System.Runtime.InteropServices;

namespace MofuruReversi.Platform;

/// <summary>An in-process clipboard (tests, and machines without one).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}

/// <summary>Remembers the addresses it was asked to open instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened => _opened;
    public Task<bool> OpenAsync(Uri url)
    {
        _opened.Add(url);
        return Task.FromResult(true);
    }
}

/// <summary>The rumble of a machine with nothing to rumble.</summary>
public sealed class NoRumble : IRumble
{
    public bool IsAvailable => false;

    public void SetIntensity(float intensity) { }
}

public sealed class NoScreenCapture : IScreenCapture
{
    public bool CapturePng(string path) => false;
}

/// <summary>Device facts from the process: the current UI culture and the OS.</summary>
public sealed class ProcessDeviceInfo : IDeviceInfo
{
    public ProcessDeviceInfo(string? systemLanguage = null) =>
        SystemLanguage = systemLanguage ?? CultureInfo.CurrentUICulture.Name;

    public string SystemLanguage { get; }

    public string OperatingSystem =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS"
        : "Linux";

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>
/// Audio output with no device: voices "play" for their clip's length on the game clock, so the
/// channel rules behave exactly as with sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly TimeProvider _time;
    private readonly List<(string Clip, bool Loop, string? Group)> _played = new();

    public SilentAudioOutput(TimeProvider time) => _time = time;

    /// <summary>Every start, in order.</summary>
    public IReadOnlyList<(string Clip, bool Loop, string? Group)> Played => _played;

    /// <summary>The voice of each start, in the same order as <see cref="Played"/>.</summary>
    public IReadOnlyList<IAudioVoice> Voices => _voices;

    private readonly List<IAudioVoice> _voices = new();

    public IAudioVoice Play(AudioClip clip, bool loop, string? group)
    {
        _played.Add((clip.Name, loop, group));
        var voice = new Voice(_time, clip, loop);
        _voices.Add(voice);
        return voice;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly TimeProvider _time;
        private DateTimeOffset _end;
        private DateTimeOffset? _pausedAt;
        private bool _stopped;

        public Voice(TimeProvider time, AudioClip clip, bool loop)
        {
            _time = time;
            Loop = loop;
            _end = time.GetUtcNow() + clip.Duration;
        }

        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying => !_stopped && (Loop || _pausedAt is not null || _time.GetUtcNow() < _end);

        public bool Paused
        {
            get => _pausedAt is not null;
            set
            {
                if (value == Paused) return;
                var now = _time.GetUtcNow();
                // A pause holds the remaining length: the end moves on by the time spent paused.
                if (value) _pausedAt = now;
                else
                {
                    _end += now - _pausedAt!.Value;
                    _pausedAt = null;
                }
            }
        }

        public void Stop() => _stopped = true;
    }
}
