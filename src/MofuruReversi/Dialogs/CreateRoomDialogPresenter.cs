using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;
using NoticeType = MofuruReversi.Dialogs.TegaruNoticeDialogPresenter.NoticeType;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Shows the identifier of the room the server made, copies it to the clipboard, lets its owner
/// give the room up, and starts the match when the second player enters. A lost connection
/// leads back to the mode dialog.
/// </summary>
public sealed class CreateRoomDialogPresenter : Component
{
    public const string DiscardQuestion = "ルームを破棄しますか";

    private CreateRoomDialogView _view = null!;
    private TestClient _testClient = null!;
    private TegaruNoticeDialogPresenter _notice = null!;
    private SelectionGameModeDialogPresenter _modeDialog = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private IClipboard _clipboard = null!;
    // The notice's answers to this dialog's own questions; each ends with its question.
    private IDisposable? _copyAnswer;
    private IDisposable? _discardAnswer;
    private IDisposable? _disconnectAnswer;
    private SoundPort _sound = null!;

    private void Construct(CreateRoomDialogView view, TestClient testClient, TegaruNoticeDialogPresenter notice,
        SelectionGameModeDialogPresenter modeDialog, OfflineGamePresenter offlineGamePresenter, IClipboard clipboard, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _testClient = testClient;
        _notice = notice;
        _modeDialog = modeDialog;
        _offlineGamePresenter = offlineGamePresenter;
        _clipboard = clipboard;
        _view.RoomIdText.Value = "";
        _view.OkButton.GameObject.SetActive(false);
        _view.CopyRoomIdButton.OnClick.Subscribe(_ => OnCopy()).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
        _testClient.OnResponseCreateRoom.Subscribe(room => _view.RoomIdText.Value = room.password ?? "").AddTo(this);
        _testClient.OnNotifyReadyPasswordMatch.Subscribe(_ => OnRoomComplete()).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Update()
    {
        // Asked once while the connection is down, and again if something else took the notice over.
        if (_testClient.IsConnectionEstablish() || _disconnectAnswer is not null) return;
        _disconnectAnswer = _notice.Ask(GameObject, NoticeType.OK, Localize.Tr("key_DisconnectMy"), false).Subscribe(
            _ =>
            {
                _notice.Hide();
                Hide();
                _modeDialog.Show();
            },
            _ => _disconnectAnswer = null);
    }

    protected internal override void OnDestroy()
    {
        // These subscriptions are not tied to this component with AddTo, so without this the
        // notice could still call into a destroyed dialog.
        End(ref _copyAnswer);
        End(ref _discardAnswer);
        End(ref _disconnectAnswer);
    }

    private void OnCopy()
    {
        PlaySE(SoundConstants.SE_TapStart);
        _clipboard.SetText(_view.RoomIdText.Value);
        End(ref _copyAnswer);
        _copyAnswer = _notice.Ask(GameObject, NoticeType.OK, Localize.Tr("key_CopyRoomId"), false).Subscribe(_ => _notice.Hide());
    }

    private void OnBack()
    {
        PlaySE(SoundConstants.SE_BackButton);
        End(ref _discardAnswer);
        // The question is this dialog's: a match that starts meanwhile closes the dialog and ends it unanswered.
        _discardAnswer = _notice.Ask(GameObject, NoticeType.YesNo, Localize.Tr(DiscardQuestion), false)
            .Subscribe(answer =>
            {
                if (answer == TegaruNoticeDialogPresenter.Answer.Yes)
                {
                    _testClient.RequestLeaveMatchingRoom();
                    Hide();
                    _modeDialog.Show();
                }
                _notice.Hide();
            });
    }

    private void OnRoomComplete()
    {
        // Only an open room dialog starts the match, so one notification starts exactly one.
        if (!GameObject.ActiveSelf) return;
        // Hiding comes first so that a further notification, even one raised during GameStart,
        // stops at the check above.
        Hide();
        _testClient.GameStart();
        _offlineGamePresenter.Show();
    }

    /// <summary>
    /// Takes the field by reference so it is nulled as well as disposed; a null field is fine, so
    /// it can be called at any time.
    /// </summary>
    private static void End(ref IDisposable? subscription)
    {
        subscription?.Dispose();
        subscription = null;
    }

    private void PlaySE(string name) => _sound.PlaySE(name);
}
