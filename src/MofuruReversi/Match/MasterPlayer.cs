using MofuruReversi.Engine;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// The computer at the Master level: its moves come from the Master search, on a worker, within
/// the time the computer's least wait already gives. When it reads the game to the end (which may
/// take longer, up to <see cref="MasterSearch.ExactBudget"/>) the mascot says so. The search stops
/// when the match leaves the screen. It shows the match's "Master" tag and counts the finished
/// game in the Master's own statistics.
/// </summary>
public sealed class MasterPlayer : Component
{
    /// <summary>Left of the least wait for the move to come back to the main thread and be played.</summary>
    public static readonly TimeSpan Margin = TimeSpan.FromMilliseconds(100);

    private readonly CancellationTokenSource _stop = new();
    private TalkUI? _talkUI;
    private ReversiGameManager? _gameManager;
    // Made on the first search's worker (its tables are large); one search at a time uses it.
    private MasterSearch? _search;
    private bool _counted;

    /// <summary>How long a search not solving exactly may take; null: the least wait less <see cref="Margin"/>.</summary>
    public TimeSpan? Budget { get; set; }

    /// <summary>The match's "Master" tag, shown while the computer plays at the Master level.</summary>
    public GameObject? Tag { get; set; }

    private void Construct(TalkUI talkUI, ReversiGameManager gameManager)
    {
        _talkUI = talkUI;
        _gameManager = gameManager;
    }

    protected internal override void Update()
    {
        var settings = _gameManager?.Session.Setup;
        bool master = settings is { IsOnline: false, IsMaster: true }
                      && settings.Mode != ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
        if (Tag is not null && Tag.ActiveSelf != master) Tag.SetActive(master);
        // A finished game against the Master is counted once, in the Master's own statistics.
        if (!master || _counted || _gameManager is not { } manager || !manager.board.IsEnd()) return;
        _counted = true;
        var player = settings!.Mode == ReversiGameSettings.GamePlayMode.PlayerVSAI ? Player.Dark : Player.Light;
        SaveDataManager.InstanceFor(Host)?.CountMasterResult(manager.board.Balance(player));
    }

    /// <summary>The Master's move for the side to move of <paramref name="board"/>, which must have one.</summary>
    public Task<Position> Think(Board board, int leastWaitMs)
    {
        var budget = Budget ?? TimeSpan.FromMilliseconds(leastWaitMs) - Margin;
        var token = _stop.Token;
        var main = SynchronizationContext.Current;
        return Task.Run(() =>
        {
            var search = _search ??= new MasterSearch();
            if (search.WillSolveExactly(board)) main?.Post(_ => SayReadingToTheEnd(), null);
            return search.Think(board, budget, token).Move;
        });
    }

    private void SayReadingToTheEnd()
    {
        if (IsDestroyed || _gameManager is not { thinking: true }) return;
        _talkUI?.Say(Localize.Tr(ReadingToTheEnd));
    }

    /// <summary>The bubble's line while the Master solves the rest of the game exactly.</summary>
    public const string ReadingToTheEnd = "さいごまで よみきるよ…";

    // A cancelled search answers at once with the best move so far, which nobody plays any more.
    protected internal override void OnDestroy() => _stop.Cancel();
}
