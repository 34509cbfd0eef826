using Microsoft.Extensions.Logging;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>
/// Runs one match: owns the current board and the disk views, and is the one place where a
/// move or a pass is applied, whoever made it (a tap, the computer, the match server).
/// </summary>
public sealed class ReversiGameManager : Component, IMatchProgress
{
    private readonly Dictionary<Position, Disk> _disks = new();
    private readonly List<Snapshot> _history = new();
    private readonly List<Position?> _moves = new();
    private readonly Subject<Player> _passed = new();
    private bool _viewsShown;
    private ReversiGameSettings _reversiGameSettings = null!;
    private TurnUIPresenter? _turnUiPresenter;
    private ReversiPresenter? _reversiPresenter;
    private ReversiClient? _reversiClient;
    private MasterPlayer? _masterPlayer;
    // Online: the board a move or pass of this player was sent from. Until the server's relay
    // replaces it, a second key press or tap would send the same request again.
    private Board? _sentFrom;
    private SoundPort _sound = null!;

    /// <summary>The registered controller of the running game.</summary>
    public static ReversiGameManager? instance => GameHost.CurrentOrNull?.GetStatic<ReversiGameManager>();

    /// <summary>The template cloned for every placed disk.</summary>
    public Prefab? disk { get; set; }

    /// <summary>The square views, exactly one per (x, z).</summary>
    public Square[] squares { get; set; } = [];

    /// <summary>Parent of the disk views; the controller's own object when not set.</summary>
    public GameObject? diskParent { get; set; }

    public bool useAIDark { get; private set; }

    public bool useAILight { get; private set; }

    /// <summary>The least time between the start of the computer's turn and its move or pass.</summary>
    public int minAIDelayMs { get; set; } = 1000;

    /// <summary>The current position; replaced, never edited, on every move and pass.</summary>
    public Board board { get; private set; } = new();

    public IReadOnlyDictionary<Position, Disk> disks => _disks;

    /// <summary>A computer turn (search or pass wait) is running.</summary>
    public bool thinking { get; private set; }

    public bool isAITurn => board.turn == Player.Light ? useAILight : useAIDark;

    /// <summary>Every move from the opening position to the current board, null for a pass (the kept game's moves).</summary>
    public IReadOnlyList<Position?> moves => _moves;

    /// <summary>The square of the latest disk placed, or null before the first move.</summary>
    public Position? lastMove { get; private set; }

    bool IMatchProgress.IsBoardFinished => board.IsEnd();

    bool IMatchProgress.IsOfflineMatchInPlay =>
        IsActiveAndEnabled && ReversiGameSettings.InstanceFor(Host) is { IsOnline: false };

    /// <summary>A pass was applied, with the colour that passed.</summary>
    public Observable<Player> Passed => _passed;

    /// <summary>
    /// Whether a take-back is possible now: offline, a person to move (not while the computer
    /// thinks), the game still on, and a person's move to take back.
    /// </summary>
    public bool CanUndo =>
        !_reversiGameSettings.IsOnline && !isAITurn && !thinking && !board.IsEnd() && LastPersonMove() >= 0;

    /// <summary>
    /// The board before an applied move or pass. Boards are never edited, so keeping them is
    /// all a take-back needs.
    /// </summary>
    private readonly record struct Snapshot(Board Before, Position? LastMoveBefore, bool PersonPlaced, int MovesBefore);

    /// <summary>The running search of the computer's turn, if any (tests wait on it in real time).</summary>
    internal Task<Position>? PendingSearch { get; private set; }

    private void Construct(TurnUIPresenter turnUiPresenter, ReversiPresenter reversiPresenter,
        ReversiClient reversiClient, MasterPlayer masterPlayer, SoundPort sound)
    {
        _sound = sound;
        _masterPlayer = masterPlayer;
        _turnUiPresenter = turnUiPresenter;
        _reversiPresenter = reversiPresenter;
        _reversiClient = reversiClient;
        _reversiGameSettings = ReversiGameSettings.InstanceFor(Host)!;
    }

    protected internal override void Awake()
    {
        var registered = Host.GetStatic<ReversiGameManager>();
        if (registered is { IsDestroyed: false } && registered != this)
        {
            Logger.LogWarning("GameManager already initialized");
            return;
        }
        Host.SetStatic(this);
    }

    protected internal override void Start()
    {
        // A move that came in before the first frame (a relayed one) already built the views.
        if (!_viewsShown) ShowPosition(board);
    }

    /// <summary>
    /// The disk views stand for the current board. Until then a person's input is ignored: the
    /// second click of a double-click that opened the match must not reach a board it cannot see.
    /// </summary>
    public bool viewsShown => _viewsShown;

    protected internal override void OnDestroy()
    {
        _passed.Dispose();
        if (Host.GetStatic<ReversiGameManager>() == this) Host.SetStatic<ReversiGameManager>(null);
    }

    /// <summary>Starts the match with the menus' settings: who the computer plays, the markers, the indicator.</summary>
    public void Initialize()
    {
        _turnUiPresenter?.Show();
        var mode = _reversiGameSettings.GameMode;
        useAIDark = mode == ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite;
        useAILight = mode == ReversiGameSettings.GamePlayMode.PlayerVSAI;
        _reversiPresenter?.Initialize();
    }

    protected internal override void Update()
    {
        if (_reversiGameSettings.IsOnline) return;
        if (isAITurn && !board.IsEnd() && !thinking)
        {
            thinking = true;
            _ = LetAIThink();
        }
    }

    /// <summary>
    /// The computer's turn. The search runs on a worker over the current board (nothing changes
    /// it meanwhile: taps are ignored on the computer's turn); the move is played back on the
    /// main thread once both the search and the least wait are over.
    /// </summary>
    private async Task LetAIThink()
    {
        try
        {
            var delay = Task.Delay(TimeSpan.FromMilliseconds(minAIDelayMs), Host.Time);
            var current = board;
            if (current.IsEnd()) return;
            if (!current.CanMove())
            {
                await delay;
                if (IsDestroyed) return;
                Pass();
                return;
            }
            int level = _reversiGameSettings.Level;
            var search = PendingSearch = level == ReversiGameSettings.MasterLevel
                ? (_masterPlayer ?? throw new InvalidOperationException("a Master match without the Master player")).Think(current, minAIDelayMs)
                : Task.Run(() => AI.Think(current, level));
            await Task.WhenAll(search, delay);
            if (IsDestroyed) return;
            var move = await search;
            Place(move.x, move.z);
        }
        catch (Exception e) when (!Host.RethrowComponentExceptions)
        {
            Logger.LogError(e, "the computer's turn failed");
        }
        finally
        {
            thinking = false;
            PendingSearch = null;
        }
    }

    /// <summary>A tap on a square by a person on this device.</summary>
    public void PlayerClick(int x, int z)
    {
        if (!_viewsShown) return;
        if (!CanPlayerPlace(x, z)) return;
        if (isAITurn) return;
        if (!board.CanPlace(x, z)) return;
        RequestPlace(x, z);
    }

    /// <summary>Online only the local player's colour may move.</summary>
    public bool CanPlayerPlace(int x, int z) =>
        !_reversiGameSettings.IsOnline || (int)board.turn == (int)_reversiGameSettings.GameMod;

    public void RequestPlace(int x, int z)
    {
        if (!_reversiGameSettings.IsOnline)
        {
            Place(x, z);
            return;
        }
        // Online, the move is applied when the server's notification comes back.
        if (AwaitingRelay) return;
        float rating = SaveDataManager.Require(Host).LoadOnlineRating();
        OnlineClient.RequestReversiCommand(x, z, rating, (int)board.turn);
        _sentFrom = board;
    }

    /// <summary>Online: a move or pass of this player has been sent from the current board and not yet relayed back.</summary>
    private bool AwaitingRelay => ReferenceEquals(_sentFrom, board);

    /// <summary>Applies a move of the side to move (also the remote player's, from a notification).</summary>
    public void Place(int x, int z)
    {
        if (!_viewsShown) ShowPosition(board);
        var side = board.turn;
        var before = board;
        bool person = !isAITurn;
        var turnovers = board.GetTurnovers(x, z);
        // An illegal move throws here, before anything on the board or the screen has changed.
        board = board.Place(x, z);
        Remember(before, person);
        _moves.Add(new Position(x, z));
        lastMove = new Position(x, z);
        PlaceDiskObject(x, z, side);
        foreach (var p in turnovers) _disks[p].Flip(side);
        _sound.PlaySE(SoundConstants.SE_PutStone);
        _turnUiPresenter?.UpdateView();
    }

    /// <summary>The header's pass button.</summary>
    public void RequestPass()
    {
        // Online, the pass is applied when the server's notification comes back.
        if (!_reversiGameSettings.IsOnline) PlayerPass();
        else if (!AwaitingRelay)
        {
            OnlineClient.RequestReversiPassCommand();
            _sentFrom = board;
        }
    }

    /// <summary>A person's pass (the computer passes by itself).</summary>
    public void PlayerPass()
    {
        if (_viewsShown && !isAITurn) Pass();
    }

    /// <summary>Passes when the side to move has no legal move; otherwise nothing.</summary>
    public void Pass()
    {
        if (board.CanMove()) return;
        var side = board.turn;
        Remember(board, personPlaced: false);
        _moves.Add(null);
        board = board.Pass();
        _turnUiPresenter?.UpdateView();
        _passed.OnNext(side);
    }

    /// <summary>
    /// Takes back the latest move of a person and everything after it: against the computer
    /// that is the person's move and the computer's reply (and any passes between), with two
    /// people one move. Board, disks, counts and turn are as they were before that move.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        int i = LastPersonMove();
        var back = _history[i];
        _history.RemoveRange(i, _history.Count - i);
        _moves.RemoveRange(back.MovesBefore, _moves.Count - back.MovesBefore);
        ShowDisks(back.Before);
        lastMove = back.LastMoveBefore;
        _turnUiPresenter?.UpdateView();
        return true;
    }

    private void Remember(Board before, bool personPlaced)
    {
        // Online moves are the server's to keep; nothing is ever taken back there.
        if (_reversiGameSettings.IsOnline) return;
        _history.Add(new Snapshot(before, lastMove, personPlaced, _moves.Count));
    }

    private int LastPersonMove() => _history.FindLastIndex(static s => s.PersonPlaced);

    private ReversiClient OnlineClient =>
        _reversiClient ?? throw new InvalidOperationException("an online match without the online client");

    public void PlaceDiskObject(int x, int z, Player side)
    {
        var square = squares.Single(s => s.x == x && s.z == z);
        var template = disk ?? throw new InvalidOperationException("no disk template");
        var view = template.Instantiate(diskParent ?? GameObject).GetComponent<Disk>()
                   ?? throw new InvalidOperationException("the disk template has no Disk");
        view.Transform.Position = square.Position();
        view.Transform.Rotation = System.Numerics.Quaternion.Identity;
        view.square = square;
        view.FlipImmediate(side);
        _disks[new Position(x, z)] = view;
    }

    /// <summary>Replaces the position and its disk views (the start, and test fixtures); nothing to take back.</summary>
    internal void ShowPosition(Board position)
    {
        _history.Clear();
        _moves.Clear();
        lastMove = null;
        ShowDisks(position);
    }

    /// <summary>
    /// Starts from the position these moves (null = pass) lead to from the opening, with the last
    /// placed disk marked; they stay the game's first moves, and none of them can be taken back.
    /// </summary>
    public void StartFrom(IReadOnlyList<Position?> opening)
    {
        var position = new Board();
        Position? last = null;
        foreach (var move in opening)
        {
            position = move is { } p ? position.Place(p.x, p.z) : position.Pass();
            if (move is not null) last = move;
        }
        ShowPosition(position);
        _moves.AddRange(opening);
        lastMove = last;
    }

    private void ShowDisks(Board position)
    {
        foreach (var d in _disks.Values) GameObject.Destroy(d.GameObject);
        _disks.Clear();
        board = position;
        foreach (var p in position.DiskPositions(Player.Dark)) PlaceDiskObject(p.x, p.z, Player.Dark);
        foreach (var p in position.DiskPositions(Player.Light)) PlaceDiskObject(p.x, p.z, Player.Light);
        _viewsShown = true;
    }
}
