using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;
using ErrorType = MofuruReversi.Dialogs.ErrorDialogPresenter.ErrorType;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Sends the identifier as typed and waits: the server's answer means there is no such room
/// (its back button is unresponsive until then); the room-complete notice starts the match. A
/// lost connection is the fatal error. While it waits, Join says it is checking and takes no
/// more presses: the server answers wrong guesses more and more slowly, and a second request
/// would only queue behind the first.
/// </summary>
public sealed class EnterRoomDialogPresenter : Component
{
    public const string NotExistsPrefix = "ルームID ";
    public const string NotExistsSuffix = " のルームは存在しません";
    /// <summary>The English line's entry; "{0}" is the identifier.</summary>
    public const string NotExistsEnglishKey = "ルームID {0} のルームは存在しません";
    public const string CheckingKey = "たしかめています…";
    public const string JoinKey = "はいる";

    private EnterRoomDialogView _view = null!;
    private TestClient _testClient = null!;
    private ErrorDialogPresenter _errorDialog = null!;
    private MatchingDialogPresenter _matchingDialog = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private string _password = "";
    private SoundPort _sound = null!;

    /// <summary>A request is out and its answer has not come.</summary>
    public bool IsChecking { get; private set; }

    private void Construct(EnterRoomDialogView view, TestClient testClient, ErrorDialogPresenter errorDialog,
        MatchingDialogPresenter matchingDialog, OfflineGamePresenter offlineGamePresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _testClient = testClient;
        _errorDialog = errorDialog;
        _matchingDialog = matchingDialog;
        _offlineGamePresenter = offlineGamePresenter;
        _view.BackButton.Interactable = true;
        _view.EnterRoomButton.OnClick.Subscribe(_ => OnEnter()).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
        _testClient.OnResponseEnterRoom.Subscribe(_ => OnEnterFailed()).AddTo(this);
        _testClient.OnNotifyReadyPasswordMatch.Subscribe(_ => OnRoomComplete()).AddTo(this);
        // The field lost the focus to the error's OK; give it back so the identifier can be typed again at once.
        _errorDialog.OnClosed.Where(t => t == ErrorType.NotExistsRoom).Subscribe(_ =>
        {
            if (GameObject.ActiveInHierarchy) _view.GetInputField.Focus();
        }).AddTo(this);
    }

    /// <summary>The field has the focus at once, so the identifier can be typed or pasted without a click and Enter sends it.</summary>
    public void Show()
    {
        SetChecking(false);
        GameObject.SetActive(true);
        _view.GetInputField.Focus();
    }

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Update()
    {
        if (!_testClient.IsConnectionEstablish())
            _errorDialog.Show(ErrorType.DisconnectMy, Localize.Tr("key_DisconnectMy"));
    }

    private void OnEnter()
    {
        if (IsChecking) return;
        PlaySE(SoundConstants.SE_TapStart);
        _password = _view.GetInputField.Text;
        _testClient.RequestEnterMatchingRoom(_password);
        _view.BackButton.Interactable = false;
        SetChecking(true);
    }

    private void SetChecking(bool checking)
    {
        IsChecking = checking;
        _view.EnterRoomButton.Interactable = !checking;
        if (_view.EnterRoomButton.GameObject.Find("Label")?.GetComponent<Text>() is { } label)
            label.Value = Localize.Tr(checking ? CheckingKey : JoinKey);
    }

    private void OnEnterFailed()
    {
        SetChecking(false);
        _view.BackButton.Interactable = true;
        _errorDialog.Show(ErrorType.NotExistsRoom, NotExistsPrefix + _password + NotExistsSuffix,
            EnglishLines.Format(NotExistsEnglishKey, _password));
    }

    private void OnBack()
    {
        PlaySE(SoundConstants.SE_BackButton);
        _matchingDialog.Show();
        Hide();
    }

    private void OnRoomComplete()
    {
        if (!GameObject.ActiveSelf) return;
        SetChecking(false);
        Hide();
        _testClient.GameStart();
        _offlineGamePresenter.Show();
    }

    private void PlaySE(string name) => _sound.PlaySE(name);
}
