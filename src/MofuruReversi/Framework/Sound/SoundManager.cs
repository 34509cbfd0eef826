using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// The app's one sound manager: background music on one channel and overlapping effects on up
/// to ten, by clip name. It outlives scene loads; a second one (from a reloaded scene) removes
/// itself at once and the first keeps playing.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public const int MaxSE = SoundChannelPool.MaxSE;

    /// <summary>The object name the forwarding user looks for.</summary>
    public const string Tag = "SoundManager";

    private SoundChannelPool? _pool;

    /// <summary>Music clips; the synthesized ones unless the scene set a list before the manager woke.</summary>
    public List<AudioClip>? BGMList { get; set; }

    /// <summary>Effect clips; the synthesized ones unless the scene set a list before the manager woke.</summary>
    public List<AudioClip>? SEList { get; set; }

    public string audioMixerBgmGroup { get; set; } = SoundChannelPool.BgmGroup;

    public string audioMixerSeGroup { get; set; } = SoundChannelPool.SeGroup;

    public AudioSource? bgmSource => _pool?.BgmSource;

    public IReadOnlyList<AudioSource> seSources => _pool?.SeSources ?? [];

    protected internal override void Awake()
    {
        if (!IsTheInstance)
        {
            DestroySelf();
            return;
        }
        if (GameObject.Parent is null) GameObject.DontDestroyOnLoad();
        else Logger.LogWarning("SoundManager is not a root object and will not survive scene loads");
        BGMList ??= [.. SoundSynthesizer.BgmClips];
        SEList ??= [.. SoundSynthesizer.SeClips];
        _pool = new SoundChannelPool(GameObject, BGMList, SEList);
        _pool.BgmSource.OutputGroup = audioMixerBgmGroup;
        if (Host.AppServices.GetService(typeof(SoundSettings)) is SoundSettings settings)
        {
            ApplyVolumes(settings);
            settings.Changed.Subscribe(_ => ApplyVolumes(settings)).AddTo(this);
            // M mutes and unmutes wherever the player is.
            Host.Input.OnKey.Subscribe(k =>
            {
                if (k is { Key: GameKey.M, Control: false }) settings.ToggleMute();
            }).AddTo(this);
        }
    }

    private void ApplyVolumes(SoundSettings settings)
    {
        if (_pool is null) return;
        _pool.BgmSource.Volume = settings.MusicGain;
        _pool.SeVolume = settings.EffectsGain;
    }

    public void PlayBGM(string bgmName, bool loop = true)
    {
        Logger.LogDebug("PlayBGM name={Name}", bgmName);
        if (_pool is null || !_pool.TryGetBgm(bgmName, out var clip))
        {
            Logger.LogError("{Name} not found", bgmName);
            return;
        }
        _pool.PlayBgm(clip, loop);
    }

    public void StopBGM() => _pool?.StopBgm();

    public void PlaySE(string seName, bool loop = false)
    {
        if (_pool is null || !_pool.TryGetSe(seName, out var clip))
        {
            Logger.LogError("{Name} not found", seName);
            return;
        }
        if (!_pool.PlaySe(clip, loop)) Logger.LogDebug("SE AudioSource is full");
    }

    public void StopSE() => _pool?.StopSe();

    /// <summary>Holds the music and every effect where they are while a full-screen ad plays.</summary>
    public void Suspend() => _pool?.SetPaused(true);

    /// <summary>Lets what <see cref="Suspend"/> held go on from where it stopped.</summary>
    public void Resume() => _pool?.SetPaused(false);
}
