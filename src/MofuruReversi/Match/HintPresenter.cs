using System.Numerics;
using MofuruReversi.Engine;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// The player's hint against the computer: asked for (the menu's Hint, the H key) on the person's
/// turn, the Master search looks for the best move on a worker while the game goes on drawing; the
/// move is then marked on the board (a soft ghost disk of the player's colour over a lit square)
/// until the position changes. Each hint shown counts for this game. Not offered online or to two
/// people on one device.
/// </summary>
public sealed class HintPresenter : Component
{
    private ReversiGameManager _manager = null!;
    private CancellationTokenSource? _cancel;
    // Made on the first hint's worker; the next hint waits until the running one has finished with it.
    private MasterSearch? _search;
    private Board? _searchedFrom;
    private Board? _shownOn;
    private Square? _square;

    /// <summary>The ghost disk shown on the hinted square, and its mesh.</summary>
    public GameObject Mark { get; set; } = null!;

    public MeshRenderer MarkDisk { get; set; } = null!;

    /// <summary>The ghost disk's look for a dark and a light player.</summary>
    public Material? DarkMark { get; set; }

    public Material? LightMark { get; set; }

    /// <summary>Height of the ghost disk's centre over the felt.</summary>
    public float Height { get; set; } = 0.062f;

    /// <summary>How long the search for one hint may take.</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Hints shown in this game.</summary>
    public int Used { get; private set; }

    /// <summary>The square of the hint on the board now, if any.</summary>
    public Position? Shown { get; private set; }

    /// <summary>A hint's search is running.</summary>
    public bool Searching => PendingSearch is not null;

    /// <summary>The running search, if any (tests wait on it in real time).</summary>
    internal Task<MasterMove>? PendingSearch { get; private set; }

    private void Construct(ReversiGameManager manager) => _manager = manager;

    /// <summary>This match offers hints: offline, a person against the computer.</summary>
    public bool Offered =>
        _manager.IsActiveAndEnabled
        && _manager.Session.Setup is { IsOnline: false } setup
        && setup.Mode != ReversiGameSettings.GamePlayMode.PlayerVSPLayer;

    /// <summary>A hint can be asked for now: the person is to move, has a move, and has no hint for this position yet.</summary>
    public bool CanRequest =>
        Offered && !Searching && BoardCursor.IsLocalTurn(_manager) && _manager.board.CanMove()
        && !ReferenceEquals(_shownOn, _manager.board);

    /// <summary>Starts the search for a hint; false when none can be asked for now.</summary>
    public bool Request()
    {
        if (!CanRequest) return false;
        var board = _manager.board;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        var budget = Budget;
        _searchedFrom = board;
        var search = PendingSearch = Task.Run(() => (_search ??= new MasterSearch()).Think(board, budget, token));
        _ = ShowWhenFound(search, board);
        return true;
    }

    private async Task ShowWhenFound(Task<MasterMove> search, Board from)
    {
        try
        {
            var found = await search;
            // The manager gone (the scene left) counts as the position gone.
            if (IsDestroyed || _manager.IsDestroyed || !ReferenceEquals(_manager.board, from)) return;
            Used++;
            _shownOn = from;
            Shown = found.Move;
        }
        finally
        {
            PendingSearch = null;
            _searchedFrom = null;
        }
    }

    protected internal override void Update()
    {
        var manager = _manager;
        var board = manager.board;
        // A move or a take-back while the search runs: its answer is for a position no longer there.
        if (_searchedFrom is not null && !ReferenceEquals(_searchedFrom, board)) _cancel?.Cancel();
        if (_shownOn is not null && !ReferenceEquals(_shownOn, board))
        {
            _shownOn = null;
            Shown = null;
        }
        ShowMark(manager);
    }

    private void ShowMark(ReversiGameManager manager)
    {
        Square? square = null;
        if (Shown is { } p)
            foreach (var s in manager.squares)
                if (s.x == p.x && s.z == p.z) square = s;
        if (!ReferenceEquals(square, _square))
        {
            if (_square is not null) _square.hinted = false;
            if (square is not null) square.hinted = true;
            _square = square;
        }
        if (square is null)
        {
            if (Mark.ActiveSelf) Mark.SetActive(false);
            return;
        }
        var look = manager.board.turn == Player.Dark ? DarkMark : LightMark;
        if (look is not null && !ReferenceEquals(MarkDisk.Material, look)) MarkDisk.Material = look;
        var at = square.Position() + new Vector3(0, Height, 0);
        if (Mark.Transform.Position != at) Mark.Transform.Position = at;
        if (!Mark.ActiveSelf) Mark.SetActive(true);
    }

    protected internal override void OnDestroy() => _cancel?.Cancel();
}
