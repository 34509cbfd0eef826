using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>The title: its music, and the start button that opens the mode selection.</summary>
public sealed class MofuruReversiTitlePresenter : Component
{
    private MofuruReversiTitleView _view = null!;
    private IModeSelection _selectionGameModeDialogPresenter = null!;
    private SoundPort _sound = null!;

    /// <summary>The title header, shown and hidden with the title.</summary>
    public GameObject? Header { get; set; }

    /// <summary>The support screen's button, shown and hidden with the title.</summary>
    public GameObject? SupportButton { get; set; }

    private void Construct(MofuruReversiTitleView view, IModeSelection selectionGameModeDialogPresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _selectionGameModeDialogPresenter = selectionGameModeDialogPresenter;
        _view.StartButton.OnClick.Subscribe(_ => OnStart()).AddTo(this);
    }

    protected internal override void Start() =>
        _sound.PlayBGM(SoundConstants.BGM_Title, true);

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void OnStart()
    {
        _sound.PlaySE(SoundConstants.SE_TapStart);
        _selectionGameModeDialogPresenter.Show();
        Hide();
    }

    private void SetShown(bool shown)
    {
        GameObject.SetActive(shown);
        Header?.SetActive(shown);
        SupportButton?.SetActive(shown);
    }
}
