/*
 * Plays a tap sound and loads the support scene when the assigned button is clicked.
 */
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Support;

/// <summary>The title's way to the support screen.</summary>
public sealed class SupportSceneButton : Component
{
    public const string SupportSceneName = "SupportScene";

    private SoundPort _sound = null!;

    public Button supportSceneButton { get; set; } = null!;

    public string scenePath { get; set; } = SceneLoader.DefaultScenePath;

    private void Construct(SoundPort sound) => _sound = sound;

    /// <summary>
    /// The button must be assigned before Awake subscribes to it, while the sound port is first
    /// read on a click; AddTo ends the subscription with this component.
    /// </summary>
    protected internal override void Awake() =>
        supportSceneButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapStart);
            Host.SceneManager.LoadScene(SupportSceneName);
        }).AddTo(this);
}
