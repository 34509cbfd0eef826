using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>Ctrl+Z takes a move back, as the menu's take-back does, while the match is on screen.</summary>
public sealed class UndoKey : Component
{
    private IMatchMenu? _menu;
    private ReversiGameManager? _gameManager;
    private SoundPort _sound = null!;

    // The menu, when open, closes after a take-back from the keyboard as after its own button.
    private void Construct(IMatchMenu menu, ReversiGameManager gameManager, SoundPort sound)
    {
        _sound = sound;
        _menu = menu;
        _gameManager = gameManager;
    }

    protected internal override void Awake() => Host.Input.OnKey.Subscribe(OnKey).AddTo(this);

    private void OnKey(KeyPress key)
    {
        if (key is not { Key: GameKey.Z, Control: true, Shift: false } || !GameObject.ActiveInHierarchy) return;
        if (_gameManager?.Undo() != true) return;
        _sound.PlaySE(SoundConstants.SE_TapButton);
        _menu?.Hide();
    }
}
