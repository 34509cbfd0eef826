using System.Globalization;
using MofuruReversi.Engine;
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// The in-match screen around the board: disk counts, whether the pass button can be pressed,
/// the local player's colour markers, and the end of the game with its result.
/// </summary>
public sealed class ReversiPresenter : Component
{
    public enum ReversiState
    {
        InGame = 0,
        Result = 1,
    }

    private ReversiState _reversiState = ReversiState.InGame;
    private IResultScreen? _resultPresenter;
    private ReversiClient? _reversiClient;
    private ReversiGameManager _gameManager = null!;
    private MatchSession _session = null!;
    // The menus' settings; the match reads its session's setup, fixed when it began.
    private ReversiGameSettings? _reversiGameSettings;
    private GameResult _gameResult;

    public Button passButton { get; set; } = null!;

    public Text darkDiskCountText { get; set; } = null!;

    public Text lightDiskCountText { get; set; } = null!;

    public GameObject _blackYou { get; set; } = null!;

    public GameObject _whiteYou { get; set; } = null!;

    public ReversiState ReversiStateProperty => _reversiState;

    /// <summary>The classified result once the game has ended.</summary>
    public GameResult Result => _gameResult;

    private void Construct(IResultScreen resultPresenter, ReversiClient reversiClient, ReversiGameManager gameManager,
        MatchSession session)
    {
        _gameManager = gameManager;
        _resultPresenter = resultPresenter;
        _reversiClient = reversiClient;
        _session = session;
        _reversiGameSettings = ReversiGameSettings.InstanceFor(Host);
    }

    private MatchSetup Setup => _session.Setup;

    protected internal override void Start() => _reversiState = ReversiState.InGame;

    /// <summary>Marks the local player's colour (online and against the computer; not for two people on one device).</summary>
    public void Initialize()
    {
        _blackYou.SetActive(false);
        _whiteYou.SetActive(false);
        var setup = Setup;
        if (!setup.IsOnline && !IsPlayModeAI()) return;
        if (setup.LocalColour == GameMod.Double) _whiteYou.SetActive(true);
        else if (setup.LocalColour == GameMod.Single) _blackYou.SetActive(true);
    }

    public bool IsPlayModeAI() => Setup.Mode switch
    {
        ReversiGameSettings.GamePlayMode.PlayerVSAI or ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite => true,
        ReversiGameSettings.GamePlayMode.PlayerVSPLayer => false,
        var other => throw new ArgumentOutOfRangeException(nameof(ReversiGameSettings.GameMode), other, "not a play mode"),
    };

    protected internal override void Update()
    {
        switch (_reversiState)
        {
            case ReversiState.InGame: UpdateInGame(); break;
            case ReversiState.Result: break;
            default: throw new ArgumentOutOfRangeException(nameof(_reversiState), _reversiState, "not a presenter state");
        }
    }

    private void UpdateInGame()
    {
        var manager = _gameManager;
        if (manager is null) return;
        var board = manager.board;
        if (!board.IsEnd())
        {
            if (manager.isAITurn || board.CanMove()) passButton.Interactable = false;
            else if (Setup.IsLocalColour(board.turn)) passButton.Interactable = true;
        }
        ShowCount(darkDiskCountText, board.Count(Player.Dark));
        ShowCount(lightDiskCountText, board.Count(Player.Light));
        if (board.IsEnd()) TransitionResult();
    }

    // Counts 0 to 64 as text, made once, so the per-frame update allocates nothing.
    private static readonly string[] CountTexts =
        Enumerable.Range(0, 65).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static void ShowCount(Text label, int count) => label.Value = CountTexts[count];

    /// <summary>Ends the match: classifies the final position and hands it to the result screen.</summary>
    public void TransitionResult()
    {
        _reversiState = ReversiState.Result;
        var board = _gameManager.board;
        int balance = board.Balance(Player.Dark);
        _gameResult = Classify(balance, Setup.Mode);
        _resultPresenter?.Show(_gameResult);
        if (Setup.IsOnline)
        {
            (_reversiClient ?? throw new InvalidOperationException("an online match without the online client"))
                .RequestReversiEndGame();
        }
    }

    /// <summary>The result of a final balance (dark minus light) in a play mode.</summary>
    public static GameResult Classify(int balance, ReversiGameSettings.GamePlayMode mode)
    {
        if (balance == 0) return GameResult.Tie;
        bool darkWins = balance > 0;
        return mode switch
        {
            ReversiGameSettings.GamePlayMode.PlayerVSAI => darkWins ? GameResult.YouWin : GameResult.CPUWin,
            ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite => darkWins ? GameResult.CPUWin : GameResult.YouWin,
            ReversiGameSettings.GamePlayMode.PlayerVSPLayer => darkWins ? GameResult.BlackWin : GameResult.WhiteWin,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a play mode"),
        };
    }
}
