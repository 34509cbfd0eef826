using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>Ctrl+Z takes a move back, as the menu's take-back does, while the match is on screen.</summary>
public sealed class UndoKey : Component
{
    private IMatchMenu? _menu;

    // The menu, when open, closes after a take-back from the keyboard as after its own button.
    private void Construct(IMatchMenu? menu = null) => _menu = menu;

    protected internal override void Awake() => Host.Input.OnKey.Subscribe(OnKey).AddTo(this);

    private void OnKey(KeyPress key)
    {
        if (key is not { Key: GameKey.Z, Control: true, Shift: false } || !GameObject.ActiveInHierarchy) return;
        if (ReversiGameManager.instance?.Undo() != true) return;
        SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapButton);
        _menu?.Hide();
    }
}
