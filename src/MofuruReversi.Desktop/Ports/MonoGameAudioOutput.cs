/*
 * Turns sample data into playing voices, with silence as the fallback. Play takes the cached
 * effect for a clip, or builds it, starts a new instance and records its Voice in a list; Update
 * disposes and drops the stopped ones. A device failure in the constructor or in Play sets one
 * flag that is never cleared, and from then on Play hands its requests to the silent output.
 * Nothing here locks, so the calls belong on one thread.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>
/// Plays clips through MonoGame's OpenAL output. Each clip becomes one SoundEffect (kept for the
/// run); each play is a SoundEffectInstance. Without an audio device it says so once and plays
/// silently on the game clock, so the game behaves the same.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly ILogger _logger;
    private readonly SilentAudioOutput _silent;
    /// <summary>
    /// Keyed by reference, so a lookup never compares sample data, and two clips with equal
    /// contents still get separate effects.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private bool _unavailable;

    public MonoGameAudioOutput(TimeProvider time, ILogger<MonoGameAudioOutput> logger)
    {
        _logger = logger;
        _silent = new SilentAudioOutput(time);
        try
        {
            // Opening the device happens on first use; do it now so a missing device shows at start.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            Fail(e);
        }
    }

    /// <summary>False once the output fell back to silence.</summary>
    public bool IsAudible => !_unavailable;

    public IAudioVoice Play(AudioClip clip, bool loop, string? group)
    {
        if (_unavailable) return _silent.Play(clip, loop, group);
        try
        {
            var effect = EffectFor(clip);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Play();
            var voice = new Voice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            // Running out of instances is a passing condition, so the device stays in use and only
            // this sound goes to the silent output, unlooped even if a loop was asked for.
            if (e is InstancePlayLimitException)
            {
                _logger.LogWarning("too many sounds at once; '{Clip}' skipped", clip.Name);
                return _silent.Play(clip, false, group);
            }
            Fail(e);
            return _silent.Play(clip, loop, group);
        }
    }

    /// <summary>Releases voices that have finished; call once a frame.</summary>
    public void Update()
    {
        // Runs backwards because RemoveAt shifts the later items down; going forward would skip
        // the voice after each removed one.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsPlaying) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    private SoundEffect EffectFor(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var e)) return e;
        // Two bytes per sample, and BlockCopy counts in bytes: 1000 samples fill 2000 bytes.
        var pcm = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, pcm, 0, pcm.Length);
        // SoundEffect expects little-endian PCM while BlockCopy keeps the machine's byte order, so
        // each pair is swapped on big-endian machines.
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < pcm.Length; i += 2) (pcm[i], pcm[i + 1]) = (pcm[i + 1], pcm[i]);
        e = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
        _effects[clip] = e;
        return e;
    }

    private void Fail(Exception e)
    {
        if (_unavailable) return;
        _unavailable = true;
        _logger.LogWarning("no audio device ({Reason}); the game plays without sound", e.Message);
    }

    public void Dispose()
    {
        // Instances are released before the effects they were created from.
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        /// <summary>
        /// Once set, the getters answer false or 0 and the setters and Stop do nothing, so a caller
        /// may still hold a voice that Update has disposed.
        /// </summary>
        private bool _released;

        /// <summary>
        /// A paused voice counts as playing; otherwise Update would dispose it and it could not
        /// resume.
        /// </summary>
        public bool IsPlaying => !_released && instance.State != SoundState.Stopped;

        public bool Paused
        {
            get => !_released && instance.State == SoundState.Paused;
            set
            {
                if (_released) return;
                if (value && instance.State == SoundState.Playing) instance.Pause();
                else if (!value && instance.State == SoundState.Paused) instance.Resume();
            }
        }

        public bool Loop
        {
            get => !_released && instance.IsLooped;
            set
            {
                if (!_released) instance.IsLooped = value;
            }
        }

        public float Volume
        {
            get => _released ? 0f : instance.Volume;
            set
            {
                if (!_released) instance.Volume = Math.Clamp(value, 0f, 1f);
            }
        }

        public void Stop()
        {
            if (!_released) instance.Stop();
        }

        public void Release()
        {
            if (_released) return;
            _released = true;
            instance.Dispose();
        }
    }
}
