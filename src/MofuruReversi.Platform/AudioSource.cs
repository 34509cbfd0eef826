namespace MofuruReversi.Platform;

/// <summary>A channel that plays one clip at a time through the audio port.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private bool _loop;
    private IAudioOutput? _output;

    private void Construct(IAudioOutput output) => _output = output;

    public AudioClip? Clip { get; set; }

    /// <summary>Name of the mixer group this channel is routed to.</summary>
    public string? OutputGroup { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Gain from 0 to 1, for the playing clip and the ones after it.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = _volume;
        }
    }

    private float _volume = 1f;

    public bool IsPaused => _voice?.Paused ?? false;

    public void Pause()
    {
        if (_voice is not null) _voice.Paused = true;
    }

    public void UnPause()
    {
        if (_voice is not null) _voice.Paused = false;
    }

    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip is null) return;
        _output ??= (IAudioOutput?)Host.CurrentServices.GetService(typeof(IAudioOutput));
        _voice = _output?.Play(Clip, _loop, OutputGroup);
        if (_voice is not null && _volume != 1f) _voice.Volume = _volume;
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>Marks the object that hears the game's sound.</summary>
public sealed class AudioListener : Component;
