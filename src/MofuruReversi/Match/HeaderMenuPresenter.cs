using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>Wires the header's menu and pass buttons.</summary>
public sealed class HeaderMenuPresenter : Component
{
    private HeaderMenuView _view = null!;
    private IMatchMenu? _menuPresenter;

    private ReversiGameManager? _gameManager => ReversiGameManager.instance;

    private void Construct(HeaderMenuView view, IMatchMenu? menuPresenter = null)
    {
        _view = view;
        _menuPresenter = menuPresenter;
        _view.MenuButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapButton);
            _menuPresenter?.Show();
        }).AddTo(this);
        _view.PassButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapButton);
            _gameManager?.RequestPass();
        }).AddTo(this);
    }
}
