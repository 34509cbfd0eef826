using System.Globalization;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The sound settings: each change is heard at once and kept in the preferences. The sliders
/// move in steps of 5 %, the − and + buttons by 10 %; the mute switch (also the M key anywhere)
/// silences both without losing the volumes.
/// </summary>
public sealed class SoundSettingsPresenter : Component
{
    public const float ButtonStep = 0.1f;

    private SoundSettingsView _view = null!;
    private SoundSettings _settings = null!;
    private SoundPort _sound = null!;

    private void Construct(SoundSettingsView view, SoundSettings settings, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _settings = settings;
        _view.MusicSlider.OnValueChanged.Subscribe(v => _settings.SetMusicVolume(v)).AddTo(this);
        _view.EffectsSlider.OnValueChanged.Subscribe(v =>
        {
            _settings.SetEffectsVolume(v);
            // A sample of the new level, as the player drags.
            _sound.PlaySE(SoundConstants.SE_PutStone);
        }).AddTo(this);
        Step(_view.MusicDown, _view.MusicSlider, -ButtonStep);
        Step(_view.MusicUp, _view.MusicSlider, ButtonStep);
        Step(_view.EffectsDown, _view.EffectsSlider, -ButtonStep);
        Step(_view.EffectsUp, _view.EffectsSlider, ButtonStep);
        _view.MuteButton.OnClick.Subscribe(_ => _settings.ToggleMute()).AddTo(this);
        _view.CloseButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_BackButton);
            Hide();
        }).AddTo(this);
        _settings.Changed.Subscribe(_ => Refresh()).AddTo(this);
        Refresh();
    }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show()
    {
        Refresh();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private void Step(Button button, Slider slider, float delta) =>
        button.OnClick.Subscribe(_ => slider.Value = slider.Value + delta).AddTo(this);

    /// <summary>Shows the stored settings (also after the M key changed them while the dialog is up).</summary>
    private void Refresh()
    {
        _view.MusicSlider.SetValueWithoutNotify(_settings.MusicVolume);
        _view.EffectsSlider.SetValueWithoutNotify(_settings.EffectsVolume);
        _view.MusicValue.Value = Percent(_settings.MusicVolume);
        _view.EffectsValue.Value = Percent(_settings.EffectsVolume);
        _view.MuteState.Value = Localize.Tr(_settings.Muted ? "オン" : "オフ");
    }

    private static string Percent(float v) => MathF.Round(v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
