using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The in-match menu the header's menu button opens. The match goes on underneath it.
/// Suspend is not offered: a Reversi match has none.
/// </summary>
public sealed class MenuPresenter : Component, IMatchMenu
{
    private MenuView _view = null!;
    private TitleBackPresenter _titleBackPresenter = null!;

    private void Construct(MenuView view, TitleBackPresenter titleBackPresenter, SoundSettingsPresenter? soundSettings = null)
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
        _view.SoundSettingsButton.Interactable = soundSettings is not null;
        _view.SoundSettingsButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapButton);
            soundSettings?.Show();
        }).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
