/*
 * Records whether the player moves first or second, then hands over to the level window. Construct
 * wires the buttons: either side button runs OnSide, which writes the choice into both the memory
 * game settings and the host's Reversi settings before opening the next window, while back returns
 * to the game mode dialog. Both paths end by hiding this dialog, so one window replaces the other.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>The first-or-second dialog before the level window.</summary>
public sealed class MoveSelectionDialogPresenter : Component, IMoveSelection
{
    private MoveSelectionDialogView _view = null!;
    private MemoryGameSettings _memoryGameSettings = null!;
    private SelectionGameModeDialogPresenter _selectionGameModeDialogPresenter = null!;
    private LevelSettingsWindowPresenter _levelSettingsWindowPresenter = null!;
    private SoundPort _sound = null!;

    /// <summary>
    /// Must run before a button can respond; the subscriptions are tied to this component through
    /// AddTo.
    /// </summary>
    private void Construct(MoveSelectionDialogView view, MemoryGameSettings memoryGameSettings,
        SelectionGameModeDialogPresenter selectionGameModeDialogPresenter, LevelSettingsWindowPresenter levelSettingsWindowPresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _memoryGameSettings = memoryGameSettings;
        _selectionGameModeDialogPresenter = selectionGameModeDialogPresenter;
        _levelSettingsWindowPresenter = levelSettingsWindowPresenter;
        _view.FirstButton.OnClick.Subscribe(_ => OnSide(MoveType.First)).AddTo(this);
        _view.SecondButton.OnClick.Subscribe(_ => OnSide(MoveType.Second)).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Choosing second in Offline1p, for example, stores MoveType.Second, GameMod.Double and
    /// PlayerVSAI_PlayerWhite.
    /// </summary>
    private void OnSide(MoveType moveType)
    {
        _sound.PlaySE(SoundConstants.SE_TapStart);
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        bool first = moveType == MoveType.First;
        _memoryGameSettings.MoveTypeProperty = moveType;
        settings.GameMod = first ? GameMod.Single : GameMod.Double;
        switch (_memoryGameSettings.GameMode)
        {
            case MemoryGameMode.Offline1p:
                // Moving second means the computer plays black and opens the game.
                settings.GameMode = first
                    ? ReversiGameSettings.GamePlayMode.PlayerVSAI
                    : ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite;
                break;
            // These modes leave settings.GameMode as it was. Online, the GameMod set above is
            // provisional: OfflineGamePresenter overwrites it with the server's turn when the
            // match starts.
            case MemoryGameMode.Offline2p:
            case MemoryGameMode.Online:
                break;
            // An unknown mode throws before the windows switch, so this dialog stays open.
            default:
                throw new ArgumentOutOfRangeException(nameof(MemoryGameSettings.GameMode), _memoryGameSettings.GameMode, "not a game mode");
        }
        _levelSettingsWindowPresenter.Show();
        Hide();
    }

    private void OnBack()
    {
        _sound.PlaySE(SoundConstants.SE_BackButton);
        _selectionGameModeDialogPresenter.Show();
        Hide();
    }
}
