using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The result screen: freezes the board under a touch guard, waits a moment, then plays the
/// result jingle and shows the result picture with OK (back to the title) and Board (look at
/// the final position; a touch brings the result back).
/// </summary>
public sealed class ResultPresenter : Component, IResultScreen
{
    public enum ResultState
    {
        State_None = 0,
        State_ResultStart = 1,
        State_ResultDialog = 2,
        State_ResultWait = 3,
        State_TitleBack = 4,
        State_Retry = 5,
        State_Done = 6,
        State_TransitionScene = 7,
    }

    private ResultView _view = null!;
    private ResultBoardPresenter _resultBoardPresenter = null!;
    private TalkUI? _talkUI;
    private MemoryGameSettings _memoryGameSettings = null!;
    private MireloSaveExecutor? _mireloSaveExecutor;
    private CalcMemoryResult? _calcMemoryResult;
    private AdMobInterstitial? _interstitial;
    private Records.GameKeeper? _keeper;
    private GameResult _result;
    private ResultState _resultState = ResultState.State_ResultStart;

    /// <summary>Seconds on screen before the result is revealed.</summary>
    public float showTime { get; set; } = 2.0f;

    public float elapsedTime { get; private set; }

    public ResultState State => _resultState;

    public GameResult Result => _result;

    private ReversiGameManager? _gameManager;
    private SoundPort _sound = null!;

    private void Construct(ResultView view, ResultBoardPresenter resultBoardPresenter, MemoryGameSettings memoryGameSettings,
        TalkUI talkUI, MireloSaveExecutor mireloSaveExecutor, CalcMemoryResult calcMemoryResult,
        AdMobInterstitial interstitial, ReversiGameManager gameManager, Records.GameKeeper keeper, SoundPort sound)
    {
        _sound = sound;
        _gameManager = gameManager;
        _interstitial = interstitial;
        _keeper = keeper;
        _view = view;
        _resultBoardPresenter = resultBoardPresenter;
        _memoryGameSettings = memoryGameSettings;
        _talkUI = talkUI;
        _mireloSaveExecutor = mireloSaveExecutor;
        _calcMemoryResult = calcMemoryResult;
        _view.OkButton.OnClick.Subscribe(_ => OnOk()).AddTo(this);
        _view.PlayAgainButton.OnClick.Subscribe(_ => OnPlayAgain()).AddTo(this);
        _view.BoardButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            Hide();
            _resultBoardPresenter.Show();
        }).AddTo(this);
    }

    /// <summary>Takes over at the end of the match with its classified result.</summary>
    public void Show(GameResult result)
    {
        Show();
        _view.HideWindow();
        _view.ShowTouchGuard();
        _resultState = ResultState.State_ResultStart;
        _resultBoardPresenter.HideUI();
        _result = result;
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        if (settings.IsOnline) RecordOnlineResult();
        else if (_gameManager is { } match) _keeper?.KeepFinished(match, settings);
    }

    /// <summary>Switches the screen on again, as it was.</summary>
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Update()
    {
        switch (_resultState)
        {
            case ResultState.State_ResultStart:
                elapsedTime += Host.Loop.DeltaTime;
                if (elapsedTime > showTime)
                {
                    Reveal();
                    _resultState = ResultState.State_ResultDialog;
                }
                break;
            case ResultState.State_ResultDialog:
                elapsedTime = 0;
                break;
        }
    }

    private void Reveal()
    {
        var (sound, picture) = _result switch
        {
            GameResult.None => ((string?)null, ResultView.Result.Tie),
            GameResult.BlackWin => (SoundConstants.SE_Win, ResultView.Result.BlackWin),
            GameResult.WhiteWin => (SoundConstants.SE_Win, ResultView.Result.WhiteWin),
            GameResult.Tie => (SoundConstants.SE_Draw, ResultView.Result.Tie),
            GameResult.YouWin => (SoundConstants.SE_Win, ResultView.Result.YouWin),
            GameResult.CPUWin => (SoundConstants.SE_Lose, ResultView.Result.CPUWin),
            _ => throw new ArgumentOutOfRangeException(nameof(_result), _result, "not a game result"),
        };
        Show();
        if (sound is not null) _sound.PlaySE(sound);
        _talkUI?.updateResultText();
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        _view.ShowPlayAgain(!settings.IsOnline);
        _view.ShowMood(MoodOf(_result, settings));
        _view.Show(picture);
    }

    /// <summary>
    /// How the result feels on this device: against the computer it is the person's win or
    /// loss; online the local colour's; two people on one device always see someone win.
    /// </summary>
    public static ResultMood MoodOf(GameResult result, ReversiGameSettings settings) => result switch
    {
        GameResult.YouWin => ResultMood.Win,
        GameResult.CPUWin => ResultMood.Lose,
        GameResult.BlackWin or GameResult.WhiteWin when settings.IsOnline =>
            (result == GameResult.BlackWin) == (settings.GameMod == GameMod.Single) ? ResultMood.Win : ResultMood.Lose,
        GameResult.BlackWin or GameResult.WhiteWin => ResultMood.Win,
        _ => ResultMood.Draw,
    };

    /// <summary>The same kind of match again, in a fresh main scene that skips the menus.</summary>
    private void OnPlayAgain()
    {
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        if (settings.IsOnline) return;
        _sound.PlaySE(SoundConstants.SE_TapStart);
        Hide();
        _resultState = ResultState.State_Retry;
        settings.PlayAgain = true;
        Host.SceneManager.LoadScene(MainScene.Name);
    }

    private void OnOk()
    {
        _sound.PlaySE(SoundConstants.SE_TapStart);
        Hide();
        _resultState = ResultState.State_TitleBack;
        if (_interstitial?.ShowThen(OnAdClose) != true) Host.SceneManager.LoadScene(MainScene.Name);
    }

    /// <summary>The interstitial shown on the way out was closed: now back to the title.</summary>
    private void OnAdClose()
    {
        if (_resultState != ResultState.State_TitleBack)
            throw new ArgumentOutOfRangeException(nameof(_resultState), _resultState, "an ad closed outside the way back to the title");
        Host.SceneManager.LoadScene(MainScene.Name);
    }

    /// <summary>
    /// An online result is recorded at once, before it is revealed: from the local player's side
    /// (player one is the local colour), with the opponent's last relayed rating.
    /// </summary>
    private void RecordOnlineResult()
    {
        var board = (_gameManager ?? throw new InvalidOperationException("the result has no match")).board;
        var (mine, theirs) = ReversiGameSettings.InstanceFor(Host)!.GameMod switch
        {
            GameMod.Single => (Player.Dark, Player.Light),
            GameMod.Double => (Player.Light, Player.Dark),
            var other => throw new ArgumentOutOfRangeException(nameof(ReversiGameSettings.GameMod), other, "not a Reversi colour"),
        };
        if (_mireloSaveExecutor is null || _calcMemoryResult is null)
            throw new InvalidOperationException("an online result without the result recording");
        var outcome = _calcMemoryResult.CalcResult(board.Count(mine), board.Count(theirs));
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        _mireloSaveExecutor.SaveOnline(outcome, _memoryGameSettings.OtherRating,
            _keeper is null ? null : ratings => _keeper.KeepOnline(_gameManager!, settings, ratings));
    }
}
