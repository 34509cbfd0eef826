/*
 * Subscribes to the header's two buttons once, in Construct, so that a press plays the tap sound
 * and then opens the match menu or asks the game manager for a pass.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>Wires the header's menu and pass buttons.</summary>
public sealed class HeaderMenuPresenter : Component
{
    private HeaderMenuView _view = null!;
    private IMatchMenu? _menuPresenter;

    private ReversiGameManager? _gameManager;
    private SoundPort _sound = null!;

    private void Construct(HeaderMenuView view, IMatchMenu menuPresenter, ReversiGameManager gameManager, SoundPort sound)
    {
        _sound = sound;
        _gameManager = gameManager;
        _view = view;
        _menuPresenter = menuPresenter;
        _view.MenuButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            _menuPresenter?.Show();
        }).AddTo(this);
        // The sound comes before the request, so it is heard even when the pass is then refused.
        _view.PassButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            _gameManager?.RequestPass();
        }).AddTo(this);
    }
}
