using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// The channels behind <see cref="SoundManager"/> and <see cref="SoundPlayer"/>: one music
/// channel and a pool of effect channels that grows on demand up to <see cref="MaxSE"/>.
/// </summary>
internal sealed class SoundChannelPool
{
    public const int MaxSE = 10;
    public const string BgmGroup = "BGM";
    public const string SeGroup = "SE";

    private readonly GameObject _host;
    private readonly List<AudioSource> _seSources = new();
    private readonly Dictionary<string, AudioClip> _bgmDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _seDict = new(StringComparer.Ordinal);

    /// <summary>Adds the listener when nothing hears the game yet, the music channel and the clip maps.</summary>
    public SoundChannelPool(GameObject host, IEnumerable<AudioClip>? bgmList, IEnumerable<AudioClip>? seList)
    {
        _host = host;
        if (!host.Host.SceneManager.ActiveComponents<AudioListener>().Any()) host.AddComponent<AudioListener>();
        BgmSource = host.AddComponent<AudioSource>();
        BgmSource.OutputGroup = BgmGroup;
        Fill(_bgmDict, bgmList);
        Fill(_seDict, seList);
    }

    public AudioSource BgmSource { get; }

    /// <summary>The gain of every effect channel, the ones added later included.</summary>
    public float SeVolume
    {
        get => _seVolume;
        set
        {
            _seVolume = value;
            foreach (var s in _seSources) s.Volume = value;
        }
    }

    private float _seVolume = 1f;

    public IReadOnlyList<AudioSource> SeSources => _seSources;

    public bool TryGetBgm(string name, out AudioClip clip) => _bgmDict.TryGetValue(name, out clip!);

    public bool TryGetSe(string name, out AudioClip clip) => _seDict.TryGetValue(name, out clip!);

    /// <summary>Starts <paramref name="clip"/> unless it is already the music channel's clip.</summary>
    public void PlayBgm(AudioClip clip, bool loop)
    {
        if (ReferenceEquals(BgmSource.Clip, clip)) return;
        BgmSource.Stop();
        BgmSource.Clip = clip;
        BgmSource.Play();
        BgmSource.Loop = loop;
    }

    public void StopBgm()
    {
        BgmSource.Stop();
        BgmSource.Clip = null;
    }

    /// <summary>Plays on the first idle channel, adding one while the pool is not full; false when it is.</summary>
    public bool PlaySe(AudioClip clip, bool loop)
    {
        AudioSource? source = null;
        foreach (var s in _seSources)
        {
            if (!s.IsPlaying) { source = s; break; }
        }
        if (source is null)
        {
            if (_seSources.Count >= MaxSE) return false;
            source = _host.AddComponent<AudioSource>();
            source.OutputGroup = SeGroup;
            source.Volume = _seVolume;
            _seSources.Add(source);
        }
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return true;
    }

    public void StopSe()
    {
        foreach (var s in _seSources) s.Stop();
    }

    /// <summary>Pauses (or unpauses) every channel where it is.</summary>
    public void SetPaused(bool paused)
    {
        if (paused) BgmSource.Pause(); else BgmSource.UnPause();
        foreach (var s in _seSources)
            if (paused) s.Pause(); else s.UnPause();
    }

    private static void Fill(Dictionary<string, AudioClip> map, IEnumerable<AudioClip>? clips)
    {
        if (clips is null) return;
        // The first clip of a name wins; later ones with the same name are ignored.
        foreach (var c in clips) map.TryAdd(c.Name, c);
    }
}
