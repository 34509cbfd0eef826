/*
 * Puts the caller's message on screen until OK plays the tap sound and deactivates the object;
 * Construct has to run before Show, which writes into the view stored there.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>Shows a heart notice (already translated) until its OK is pressed.</summary>
public sealed class LifeNoticePresenter : Component
{
    private LifeNoticeView _view = null!;
    private SoundPort _sound = null!;

    private void Construct(LifeNoticeView view, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _view.OkButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            Hide();
        }).AddTo(this);
    }

    public void Show(string message)
    {
        // Replaced before activation, so the notice opens with the new message.
        _view.MessageText.Value = message;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
