/*
 * Routes the online choices: each button plays its sound, opens the next dialog and hides this
 * one. Creating a room and random matching also send their request from here, while entering a
 * room sends nothing until the identifier is submitted in its own dialog. Construct stores the
 * collaborators and subscribes the handlers, so it has to run before a button is pressed.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Once registered: create a room, enter one, or be matched with a random opponent. Backing
/// out keeps the player connected and registered.
/// </summary>
public sealed class MatchingDialogPresenter : Component
{
    public const string SearchingText = "対戦相手を探しています";

    private MatchingDialogView _view = null!;
    private TestClient _testClient = null!;
    private CreateRoomDialogPresenter _createRoomDialog = null!;
    private EnterRoomDialogPresenter _enterRoomDialog = null!;
    private WaitRandomMatchingDialogPresenter _waitRandomMatchingDialog = null!;
    private SelectionGameModeDialogPresenter _modeDialog = null!;
    private SoundPort _sound = null!;

    private void Construct(MatchingDialogView view, TestClient testClient, CreateRoomDialogPresenter createRoomDialog,
        EnterRoomDialogPresenter enterRoomDialog, WaitRandomMatchingDialogPresenter waitRandomMatchingDialog,
        SelectionGameModeDialogPresenter modeDialog, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _testClient = testClient;
        _createRoomDialog = createRoomDialog;
        _enterRoomDialog = enterRoomDialog;
        _waitRandomMatchingDialog = waitRandomMatchingDialog;
        _modeDialog = modeDialog;
        // Hiding only deactivates the object, so these subscriptions last from one Show to the
        // next; a second Construct would add another set and run each handler twice per press.
        _view.CreateRoomButton.OnClick.Subscribe(_ => OnCreateRoom()).AddTo(this);
        _view.EnterRoomButton.OnClick.Subscribe(_ => OnEnterRoom()).AddTo(this);
        _view.RandomMatchingButton.OnClick.Subscribe(_ => OnRandomMatching()).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    private void OnCreateRoom()
    {
        PlaySE(SoundConstants.SE_TapStart);
        Hide();
        _testClient.RequestCreateMatchingRoom();
        _createRoomDialog.Show();
    }

    private void OnEnterRoom()
    {
        PlaySE(SoundConstants.SE_TapStart);
        Hide();
        // Show also clears the checking state and focuses the identifier field; merely activating
        // that object would skip both.
        _enterRoomDialog.Show();
    }

    private void OnRandomMatching()
    {
        PlaySE(SoundConstants.SE_TapStart);
        _testClient.RequestRandomMatching();
        // The Japanese entry is passed as it stands; no translation happens in this class.
        _waitRandomMatchingDialog.Show(SearchingText);
        Hide();
    }

    private void OnBack()
    {
        PlaySE(SoundConstants.SE_BackButton);
        _modeDialog.Show();
        Hide();
    }

    private void PlaySE(string name) => _sound.PlaySE(name);
}
