using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Sound;

/// <summary>Forwards to the <see cref="SoundManager"/> on the object tagged (named) "SoundManager".</summary>
public sealed class SoundManagerUser : SingletonComponent<SoundManagerUser>
{
    private SoundManager? _soundManager;

    /// <returns>false when no such object or no manager on it was found.</returns>
    public bool InitializeSoundManager()
    {
        _soundManager = null;
        foreach (var root in Host.SceneManager.AllRoots().ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == SoundManager.Tag && o.GetComponent<SoundManager>() is { } found)
                {
                    _soundManager = found;
                    return true;
                }
        return false;
    }

    public void PlayBGM(string bgmName) => _soundManager?.PlayBGM(bgmName, true);

    public void PlaySE(string seName) => _soundManager?.PlaySE(seName, false);

    public void StopBGM() => _soundManager?.StopBGM();

    public void StopSE() => _soundManager?.StopSE();
}
