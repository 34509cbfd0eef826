using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;
using ErrorType = MofuruReversi.Dialogs.ErrorDialogPresenter.ErrorType;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The mode dialog: against the computer, two players at one computer, online, the statistics,
/// or back to the title. Each play button writes the settings the match reads. Online it
/// connects, registers the player once the connection is open and hands over to the
/// matching dialog.
/// </summary>
public sealed class SelectionGameModeDialogPresenter : Component, IModeSelection
{
    public enum NetworkState
    {
        Disconnect = 0,
        connected = 1,
        waitAddPlayer = 2,
        completedAddPlayer = 3,
        WaitConnect = 4,
    }

    public const string ConnectingText = "サーバーと接続しています";
    public const string VersionErrorText = "アプリの更新を行ってください";
    public const string NotConnectionText = "サーバーと接続しています。しばらくお待ち下さい";
    public const string NameRefusedText = "プレイヤー名がサーバーに受け付けられませんでした";
    public const string UnusableSettingsText = "サーバーの設定がただしくないため、オンラインたいせんはできません";

    /// <summary>Registration answers: accepted, app too old, player name refused.</summary>
    public const int AddPlayerAccepted = 0, AddPlayerVersionRefused = 1, AddPlayerNameRefused = 2;

    private SelectionGameModeDialogView _view = null!;
    private MemoryGameSettings _memoryGameSettings = null!;
    private MoveSelectionDialogPresenter _moveSelectionDialogPresenter = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private MofuruReversiTitlePresenter _titlePresenter = null!;
    private StatsPresenter? _statsPresenter;
    private TestClient _testClient = null!;
    private MofuruReversiClient _mofuruReversiClient = null!;
    private MatchingDialogPresenter _matchingDialog = null!;
    private ErrorDialogPresenter _errorDialog = null!;
    private WaitDialogPresenter _waitDialog = null!;
    private LoadingIndicator _loadingIndicator = null!;
    private NetworkState _networkState = NetworkState.Disconnect;
    private OnlineAvailability? _availability;
    private SoundPort _sound = null!;

    public NetworkState CurrentNetworkState => _networkState;

    /// <summary>The header shown with the dialog and the title.</summary>
    public GameObject? TitleHeader { get; set; }

    /// <summary>The screen's background; switched on with the dialog and left on when it closes.</summary>
    public GameObject? Background { get; set; }

    /// <summary>The developer scene button; hidden when the dialog closes.</summary>
    public GameObject? DeveloperSceneButton { get; set; }

    private void Construct(SelectionGameModeDialogView view, MemoryGameSettings memoryGameSettings,
        MoveSelectionDialogPresenter moveSelectionDialogPresenter, OfflineGamePresenter offlineGamePresenter,
        MofuruReversiTitlePresenter titlePresenter, TestClient testClient, ReversiClient reversiClient,
        MofuruReversiClient mofuruReversiClient, MatchingDialogPresenter matchingDialog, ErrorDialogPresenter errorDialog,
        WaitDialogPresenter waitDialog, LoadingIndicator loadingIndicator, StatsPresenter statsPresenter,
        OnlineAvailability availability, SoundPort sound)
    {
        _sound = sound;
        _availability = availability;
        _testClient = testClient;
        _mofuruReversiClient = mofuruReversiClient;
        _matchingDialog = matchingDialog;
        _errorDialog = errorDialog;
        _waitDialog = waitDialog;
        _loadingIndicator = loadingIndicator;
        _view = view;
        _memoryGameSettings = memoryGameSettings;
        _moveSelectionDialogPresenter = moveSelectionDialogPresenter;
        _offlineGamePresenter = offlineGamePresenter;
        _titlePresenter = titlePresenter;
        _statsPresenter = statsPresenter;

        _view.OffilineButton.OnClick.Subscribe(_ => OnOffline()).AddTo(this);
        _view.Offiline2PButton.OnClick.Subscribe(_ => OnOffline2P()).AddTo(this);
        // No sound: the overlay opens over the dialog, which stays on.
        _view.StatsButton.OnClick.Subscribe(_ => _statsPresenter?.Show()).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
        _view.OnlineButton.OnClick.Subscribe(_ => OnOnline()).AddTo(this);
        reversiClient.ObservableResponseReversiAddNewPlayer.Subscribe(OnAddPlayerAnswer).AddTo(this);
    }

    public void Show()
    {
        Background?.SetActive(true);
        TitleHeader?.SetActive(true);
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        DeveloperSceneButton?.SetActive(false);
        TitleHeader?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void OnOffline()
    {
        PlaySE(SoundConstants.SE_TapStart);
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        _memoryGameSettings.GameMode = MemoryGameMode.Offline1p;
        settings.IsContinue = false;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSAI;
        settings.IsOnline = false;
        _moveSelectionDialogPresenter.Show();
        Hide();
    }

    private void OnOnline()
    {
        PlaySE(SoundConstants.SE_TapStart);
        // Unusable server settings: say which, instead of waiting for a connection that cannot come.
        if (_availability is { IsAvailable: false, Reason: var reason })
        {
            // The player's language first; the setting itself stays as written, for whoever edits it.
            _errorDialog.Show(ErrorType.NotConnection, $"{Localize.Tr(UnusableSettingsText)}\n{reason}.");
            return;
        }
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
        _memoryGameSettings.GameMode = MemoryGameMode.Online;
        settings.IsOnline = true;
        Connect();
    }

    /// <summary>Brings the online clients up (once per scene) and waits for the connection.</summary>
    public void Connect()
    {
        _mofuruReversiClient.Initialize();
        _waitDialog.Show(ConnectingText);
        // The strip is the notice's: closing the notice takes it away, while the attempt goes on.
        _loadingIndicator.Show(LoadingIndicator.ConnectingText, _waitDialog.GameObject);
        _networkState = NetworkState.WaitConnect;
    }

    public void ChangeNetworkState(NetworkState networkState) => _networkState = networkState;

    protected internal override void Update()
    {
        switch (_networkState)
        {
            case NetworkState.WaitConnect:
                if (_mofuruReversiClient.IsConnectionEstablish()) _networkState = NetworkState.connected;
                break;
            case NetworkState.connected:
                _mofuruReversiClient.RequestAddNewPlayer();
                _networkState = NetworkState.waitAddPlayer;
                break;
            case NetworkState.Disconnect:
            case NetworkState.waitAddPlayer:
            case NetworkState.completedAddPlayer:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_networkState), _networkState, "not a network state");
        }
    }

    private void OnAddPlayerAnswer(int code)
    {
        _waitDialog.Hide();
        _loadingIndicator.Hide();
        switch (code)
        {
            case AddPlayerAccepted:
                Hide();
                if (_testClient.IsConnectionEstablish()) _matchingDialog.Show();
                else _errorDialog.Show(ErrorType.NotConnection, NotConnectionText);
                break;
            case AddPlayerVersionRefused:
                _errorDialog.Show(ErrorType.VersionError, VersionErrorText);
                break;
            case AddPlayerNameRefused:
                // The name is a setting, not something the player typed: say so rather than leave them guessing.
                _errorDialog.Show(ErrorType.NotConnection, NameRefusedText);
                break;
        }
    }

    private void OnOffline2P()
    {
        PlaySE(SoundConstants.SE_TapStart);
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
        _memoryGameSettings.GameMode = MemoryGameMode.Offline2p;
        settings.IsOnline = false;
        _offlineGamePresenter.Show();
        Hide();
    }

    private void OnBack()
    {
        PlaySE(SoundConstants.SE_BackButton);
        Hide();
        _titlePresenter.Show();
    }

    private void PlaySE(string name) => _sound.PlaySE(name);
}
