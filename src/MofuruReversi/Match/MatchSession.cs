using MofuruReversi.Engine;
using R3;

namespace MofuruReversi.Match;

/// <summary>Where a move comes from.</summary>
public enum MoveSource
{
    /// <summary>A person at this device: a tap, a key, the pass button.</summary>
    Person,

    /// <summary>The computer opponent.</summary>
    Computer,

    /// <summary>The match server, relaying a move of either player of an online match.</summary>
    Relay,
}

/// <summary>What became of a submitted move.</summary>
public enum MoveOutcome
{
    /// <summary>The board changed.</summary>
    Applied,

    /// <summary>Online, a person's move went to the server; the board changes when it is relayed back.</summary>
    Sent,

    /// <summary>Not a move the board or the setup allows now; nothing changed.</summary>
    Refused,
}

/// <summary>A move (or, with no square, a pass) that changed the board.</summary>
public readonly record struct AppliedMove(MoveSource Source, Player Side, Position? Square, Board Before, Board After);

/// <summary>A person's move (or, with no square, a pass) to send to the server.</summary>
public readonly record struct OutgoingMove(Player Side, Position? Square);

/// <summary>
/// One match: the setup it was started with and the board, with every move, whoever made it,
/// entering through <see cref="Submit"/>. The legality check, the pass rule and the one place a
/// move changes the board are here; the views follow <see cref="Applied"/> and <see cref="Board"/>.
/// </summary>
public sealed class MatchSession : IDisposable
{
    private readonly MatchChoices _choices;
    private readonly ReactiveProperty<Board> _board = new(new Board());
    private readonly Subject<AppliedMove> _applied = new();
    private readonly Subject<OutgoingMove> _outgoing = new();
    private MatchSetup? _setup;
    // Online: the board a move or pass of this player was sent from. Until the server's relay
    // replaces it, a second key press or tap would send the same request again.
    private Board? _sentFrom;

    public MatchSession(MatchChoices choices) => _choices = choices;

    /// <summary>The menus' choices, which the host completes (the level, the colour the server gives) before the match begins.</summary>
    public MatchChoices Choices => _choices;

    /// <summary>The match's setup: fixed from <see cref="Begin"/> on; until then the choices as they stand.</summary>
    public MatchSetup Setup => _setup ?? _choices.Snapshot();

    public bool HasBegun => _setup is not null;

    /// <summary>The current position; replaced, never edited, by every move and pass.</summary>
    public ReadOnlyReactiveProperty<Board> Board => _board;

    /// <summary>Every move and pass that changed the board, after it did.</summary>
    public Observable<AppliedMove> Applied => _applied;

    /// <summary>Online, a person's move or pass for the server to check and relay.</summary>
    public Observable<OutgoingMove> Outgoing => _outgoing;

    /// <summary>A person's input counts only once the board can be seen (set by the board's views).</summary>
    public bool AcceptsPeople { get; private set; }

    public void OpenToPeople() => AcceptsPeople = true;

    /// <summary>The match begins: the setup is taken from the choices and stays as it is.</summary>
    public void Begin() => _setup = _choices.Snapshot();

    /// <summary>The computer is to move (never before the match has begun).</summary>
    public bool IsComputerTurn => _setup is { } s && s.ComputerPlays(_board.CurrentValue.turn);

    /// <summary>Online: a move or pass of this player has been sent from the current board and not yet relayed back.</summary>
    public bool AwaitingRelay => ReferenceEquals(_sentFrom, _board.CurrentValue);

    /// <summary>Replaces the position without a move: the start, a take-back, a test fixture.</summary>
    public void Reset(Board position) => _board.Value = position;

    /// <summary>
    /// The one way a move reaches the board. <paramref name="square"/> null is a pass. A move must
    /// be legal, and a pass is allowed only without a legal move. A person's move is refused on
    /// the computer's turn, online on the opponent's turn, and before the board is shown; online
    /// it is sent to the server instead of applied (a pass unchecked: the server checks it).
    /// </summary>
    public MoveOutcome Submit(MoveSource source, Position? square)
    {
        var board = _board.CurrentValue;
        bool online = Setup.IsOnline;
        if (source == MoveSource.Person && online && square is null) return Send(board, null);
        // A person's move, and a relayed pass, wait for the board to be shown.
        if ((source == MoveSource.Person || (source == MoveSource.Relay && square is null))
            && (!AcceptsPeople || IsComputerTurn)) return MoveOutcome.Refused;
        if (square is not { } p)
        {
            if (board.CanMove()) return MoveOutcome.Refused;
            return Apply(source, board, null, board.Pass());
        }
        if (source == MoveSource.Person && !Setup.IsLocalColour(board.turn)) return MoveOutcome.Refused;
        if (!board.CanPlace(p.x, p.z)) return MoveOutcome.Refused;
        if (source == MoveSource.Person && online) return Send(board, p);
        return Apply(source, board, p, board.Place(p.x, p.z));
    }

    /// <summary>A move that must be legal now (the computer's, a relayed one): an illegal one throws, changing nothing.</summary>
    public void Play(MoveSource source, Position square)
    {
        var side = _board.CurrentValue.turn;
        if (Submit(source, square) == MoveOutcome.Refused)
            throw new InvalidOperationException($"{side} cannot play {square}.");
    }

    // Online a person's move is the server's to check and relay; the board waits for the relay.
    private MoveOutcome Send(Board board, Position? square)
    {
        if (AwaitingRelay) return MoveOutcome.Refused;
        _outgoing.OnNext(new OutgoingMove(board.turn, square));
        _sentFrom = board;
        return MoveOutcome.Sent;
    }

    private MoveOutcome Apply(MoveSource source, Board before, Position? square, Board after)
    {
        _board.Value = after;
        _applied.OnNext(new AppliedMove(source, before.turn, square, before, after));
        return MoveOutcome.Applied;
    }

    public void Dispose()
    {
        _applied.Dispose();
        _outgoing.Dispose();
        _board.Dispose();
    }
}
