using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The in-match menu the header's menu button opens. The match goes on underneath it.
/// Undo and suspend are not offered: a Reversi match has neither.
/// </summary>
public sealed class MenuPresenter : Component, IMatchMenu
{
    private MenuView _view = null!;
    private TitleBackPresenter _titleBackPresenter = null!;

    private void Construct(MenuView view, TitleBackPresenter titleBackPresenter)
    {
        _view = view;
        _titleBackPresenter = titleBackPresenter;
        _view.CloseButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_BackButton);
            Hide();
        }).AddTo(this);
        _view.TitleBackButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapButton);
            _titleBackPresenter.Show();
        }).AddTo(this);
        // The sound settings button carries no screen yet: it stays visibly unavailable.
        _view.SoundSettingsButton.Interactable = false;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
