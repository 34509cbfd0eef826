using MofuruReversi.Framework.Languages;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Waits for a random opponent, counting the seconds on the game loop's clock. At
/// <see cref="timeoutTimeMSec"/> it leaves the queue and offers an offline game instead; a
/// lost connection shows the fatal error, every frame it is down.
/// </summary>
public sealed class WaitRandomMatchingDialogPresenter : Component
{
    private WaitRandomMatchingDialogView _view = null!;
    private TestClient _testClient = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private LoadingIndicator _loadingIndicator = null!;
    private TimeoutRandomMatchingDialogPresenter _timeoutDialog = null!;
    private ErrorDialogPresenter _errorDialog = null!;
    private TimeProvider _time = null!;
    private long? _startedAt;

    /// <summary>How long a search may take unless the app says otherwise: three minutes.</summary>
    public const int DefaultTimeoutMilliseconds = 180000;

    /// <summary>How long the search may take, in milliseconds.</summary>
    public int timeoutTimeMSec { get; set; } = DefaultTimeoutMilliseconds;

    private void Construct(WaitRandomMatchingDialogView view, TestClient testClient, OfflineGamePresenter offlineGamePresenter,
        LoadingIndicator loadingIndicator, TimeoutRandomMatchingDialogPresenter timeoutDialog, ErrorDialogPresenter errorDialog,
        TimeProvider time)
    {
        _view = view;
        _testClient = testClient;
        _offlineGamePresenter = offlineGamePresenter;
        _loadingIndicator = loadingIndicator;
        _timeoutDialog = timeoutDialog;
        _errorDialog = errorDialog;
        _time = time;
        // The wait cannot be cancelled.
        _view.OkButton.GameObject.SetActive(false);
        _view.OkButton.OnClick.Subscribe(_ => Hide()).AddTo(this);
        _testClient.OnNotifyReadyRandomMatch.Subscribe(_ => OnOpponentFound()).AddTo(this);
    }

    /// <summary>Milliseconds since the wait was shown; 0 before.</summary>
    public long ElapsedMilliseconds => _startedAt is { } start ? (long)_time.GetElapsedTime(start).TotalMilliseconds : 0;

    public void Show(string contentText)
    {
        _loadingIndicator.Show(LoadingIndicator.ConnectingText, GameObject);
        _view.ContentText.Value = contentText;
        EnglishLines.Set(_view.EnglishLine, EnglishLines.Of(contentText));
        GameObject.SetActive(true);
        _startedAt = _time.GetTimestamp();
    }

    public void Hide()
    {
        _loadingIndicator.Hide();
        GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        var elapsed = ElapsedMilliseconds;
        _loadingIndicator.UpdateElapsedTime(elapsed);
        if (_startedAt is not null && elapsed >= timeoutTimeMSec)
        {
            _testClient.RequestLeaveMatchingRoom();
            _timeoutDialog.Show();
            Hide();
        }

        // Also in the frame that has just timed out.
        if (!_testClient.IsConnectionEstablish())
            _errorDialog.Show(ErrorDialogPresenter.ErrorType.DisconnectMy, Localize.Tr("key_DisconnectMy"));
    }

    private void OnOpponentFound()
    {
        // A pairing that crosses the time-out's leave request must not start a second match
        // over the offline one.
        if (!GameObject.ActiveSelf) return;
        Hide();
        _offlineGamePresenter.Show();
    }
}
