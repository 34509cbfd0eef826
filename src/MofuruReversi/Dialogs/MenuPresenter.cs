using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The in-match menu the header's menu button opens. The match goes on underneath it.
/// Offline it offers a take-back, and against the computer a hint; suspend is not offered.
/// </summary>
public sealed class MenuPresenter : Component, IMatchMenu
{
    private MenuView _view = null!;
    private TitleBackPresenter _titleBackPresenter = null!;
    private ReversiGameManager? _gameManager;
    private HintPresenter? _hint;
    private SoundPort _sound = null!;

    private void Construct(MenuView view, TitleBackPresenter titleBackPresenter, SoundSettingsPresenter soundSettings,
        HintPresenter hint, ReversiGameManager gameManager, SoundPort sound)
    {
        _sound = sound;
        _gameManager = gameManager;
        _view = view;
        _hint = hint;
        _titleBackPresenter = titleBackPresenter;
        _view.CloseButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_BackButton);
            Hide();
        }).AddTo(this);
        _view.TitleBackButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            _titleBackPresenter.Show();
        }).AddTo(this);
        _view.UndoButton.OnClick.Subscribe(_ =>
        {
            if (_gameManager?.Undo() != true) return;
            _sound.PlaySE(SoundConstants.SE_TapButton);
            // Back to the board, to see the position the take-back restored.
            Hide();
        }).AddTo(this);
        _view.HintButton?.OnClick.Subscribe(_ =>
        {
            if (_hint?.Request() != true) return;
            _sound.PlaySE(SoundConstants.SE_TapButton);
            // Back to the board, where the hint will show.
            Hide();
        }).AddTo(this);
        _view.SoundSettingsButton.Interactable = soundSettings is not null;
        _view.SoundSettingsButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            soundSettings?.Show();
        }).AddTo(this);
    }

    public void Show()
    {
        // Online nothing is taken back, so the button is not even shown there.
        _view.ShowUndo(ReversiGameSettings.InstanceFor(Host)?.IsOnline != true);
        _view.ShowHint(_hint?.Offered == true);
        RefreshUndo();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    // The computer may start or finish thinking while the menu is open.
    protected internal override void Update() => RefreshUndo();

    private void RefreshUndo()
    {
        _view.UndoButton.Interactable = _gameManager?.CanUndo == true;
        if (_view.HintButton is { } hint) hint.Interactable = _hint?.CanRequest == true;
    }
}
