using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// The player's music and effects volumes and the mute switch, kept in the preferences store so
/// they hold across launches. Every change is stored at once and announced on <see cref="Changed"/>.
/// </summary>
public sealed class SoundSettings : IDisposable
{
    public const string MusicVolumeKey = "SoundMusicVolume";
    public const string EffectsVolumeKey = "SoundEffectsVolume";
    public const string MutedKey = "SoundMuted";
    public const float DefaultVolume = 0.8f;

    private readonly IPreferencesStore _store;
    private readonly Subject<Unit> _changed = new();

    public SoundSettings(IPreferencesStore store)
    {
        _store = store;
        MusicVolume = Read(MusicVolumeKey);
        EffectsVolume = Read(EffectsVolumeKey);
        try
        {
            Muted = store.GetBool(MutedKey);
        }
        catch (SaveStoreException)
        {
            Muted = false;
        }
    }

    public float MusicVolume { get; private set; }

    public float EffectsVolume { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>What the music channel plays at: nothing while muted.</summary>
    public float MusicGain => Muted ? 0f : MusicVolume;

    public float EffectsGain => Muted ? 0f : EffectsVolume;

    public Observable<Unit> Changed => _changed;

    public void SetMusicVolume(float volume)
    {
        volume = Clean(volume);
        if (volume == MusicVolume) return;
        MusicVolume = volume;
        _store.SetFloat(MusicVolumeKey, volume);
        _changed.OnNext(Unit.Default);
    }

    public void SetEffectsVolume(float volume)
    {
        volume = Clean(volume);
        if (volume == EffectsVolume) return;
        EffectsVolume = volume;
        _store.SetFloat(EffectsVolumeKey, volume);
        _changed.OnNext(Unit.Default);
    }

    public void SetMuted(bool muted)
    {
        if (muted == Muted) return;
        Muted = muted;
        _store.SetBool(MutedKey, muted);
        _changed.OnNext(Unit.Default);
    }

    public void ToggleMute() => SetMuted(!Muted);

    public void Dispose() => _changed.Dispose();

    // Hundredths are all a slider shows; anything else stored (or a broken value) reads as in range.
    private static float Clean(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f), 2) : DefaultVolume;

    private float Read(string key)
    {
        try
        {
            return _store.TryGetFloat(key, out var v) ? Clean(v) : DefaultVolume;
        }
        catch (SaveStoreException)
        {
            return DefaultVolume;
        }
    }
}
