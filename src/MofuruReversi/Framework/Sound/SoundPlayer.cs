using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// A scene-local sound channel set, like <see cref="SoundManager"/> but without the single-instance
/// rule and scene survival; asking for a clip it does not hold is the caller's error.
/// </summary>
public sealed class SoundPlayer : Component
{
    public const int MaxSE = SoundChannelPool.MaxSE;

    private SoundChannelPool? _pool;

    public List<AudioClip>? BGMList { get; set; }

    public List<AudioClip>? SEList { get; set; }

    protected internal override void Awake() => _pool = new SoundChannelPool(GameObject, BGMList, SEList);

    public void PlayBGM(string bgmName, bool loop = true)
    {
        if (_pool is null || !_pool.TryGetBgm(bgmName, out var clip))
            throw new ArgumentException(bgmName + " not found", nameof(bgmName));
        _pool.PlayBgm(clip, loop);
    }

    public void StopBGM() => _pool?.StopBgm();

    public void PlaySE(string seName, bool loop = false)
    {
        if (_pool is null || !_pool.TryGetSe(seName, out var clip))
            throw new ArgumentException(seName + " not found", nameof(seName));
        _pool.PlaySe(clip, loop);
    }

    public void StopSE() => _pool?.StopSe();
}
