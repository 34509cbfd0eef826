using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// The sound as screens use it, handed to them through <c>Construct</c>. Every call looks up the
/// host's <see cref="SoundManager"/> at that moment, so binding or building a scene creates no
/// manager, nothing keeps one past a quit, and once the app is quitting the call does nothing.
/// </summary>
public sealed class SoundPort(GameHost host)
{
    private SoundManager? Manager => SoundManager.InstanceFor(host);

    public void PlaySE(string seName, bool loop = false) => Manager?.PlaySE(seName, loop);

    public void PlayBGM(string bgmName, bool loop = true) => Manager?.PlayBGM(bgmName, loop);

    public void StopBGM() => Manager?.StopBGM();

    /// <summary>Holds the music and the effects while a full-screen ad plays.</summary>
    public void Suspend() => Manager?.Suspend();

    public void Resume() => Manager?.Resume();
}
