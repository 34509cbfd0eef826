using MofuruReversi.Engine;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// Keyboard play on the board: the first arrow key shows a cursor on a legal square, the next ones
/// move it, Enter or Space places a disk there, P presses the pass button, H asks for a hint. Keys count only on a
/// turn of a person at this computer; on the computer's or the remote player's turn the cursor is
/// hidden and every key is ignored. Once shown it comes back each turn, on a legal square.
/// </summary>
public sealed class BoardCursor : Component
{
    private ReversiGameManager _manager = null!;
    private Board? _seatedOn;

    /// <summary>Pressed by P (it is available only when the side to move has no move).</summary>
    public Button? PassButton { get; set; }

    /// <summary>Asked for a hint by H (offered only against the computer).</summary>
    public HintPresenter? Hint { get; set; }

    /// <summary>The keyboard has been used on the board in this match.</summary>
    public bool Shown { get; private set; }

    /// <summary>The cursor is drawn now.</summary>
    public bool Visible { get; private set; }

    public int X { get; private set; } = 3;

    public int Z { get; private set; } = 3;

    private void Construct(ReversiGameManager manager) => _manager = manager;

    /// <summary>True when the key was one of the board's.</summary>
    public bool HandleKey(KeyPress key)
    {
        var manager = _manager;
        if (key.Control || !IsLocalTurn(manager)) return false;
        switch (key.Key)
        {
            case GameKey.Left: Move(manager, -1, 0); return true;
            case GameKey.Right: Move(manager, 1, 0); return true;
            case GameKey.Up: Move(manager, 0, -1); return true;
            case GameKey.Down: Move(manager, 0, 1); return true;
            case GameKey.Enter or GameKey.Space:
                if (!Visible) Show(manager);
                else manager.PlayerClick(X, Z);
                return true;
            case GameKey.P:
                PassButton?.Click();
                return true;
            case GameKey.H:
                Hint?.Request();
                return true;
            default:
                return false;
        }
    }

    /// <summary>A person at this computer is to move and nothing is running on the board.</summary>
    public static bool IsLocalTurn(ReversiGameManager m) =>
        m.IsActiveAndEnabled && !m.isAITurn && !m.thinking && !m.board.IsEnd() && m.CanPlayerPlace(0, 0);

    // Before the squares' own update, so they draw the cursor in the frame the key came in.
    protected internal override void Update()
    {
        var manager = _manager;
        if (manager.board.IsEnd()) Shown = false;
        Visible = Shown && IsLocalTurn(manager);
        // Each new turn the cursor stands on a legal square, the nearest to where it was.
        if (Visible && !ReferenceEquals(_seatedOn, manager.board)) Seat(manager);
        Apply(manager, Visible);
    }

    protected internal override void OnDisable()
    {
        Shown = Visible = false;
        Apply(_manager, false);
    }

    private void Move(ReversiGameManager manager, int dx, int dz)
    {
        if (!Visible)
        {
            Show(manager);
            return;
        }
        // The board is seen from the near side: up on screen is towards smaller z.
        X = Math.Clamp(X + dx, 0, 7);
        Z = Math.Clamp(Z + dz, 0, 7);
        Apply(manager, true);
    }

    private void Show(ReversiGameManager manager)
    {
        Shown = Visible = true;
        Seat(manager);
        Apply(manager, true);
    }

    private void Seat(ReversiGameManager manager)
    {
        _seatedOn = manager.board;
        var board = manager.board;
        if (board.CanPlace(X, Z)) return;
        int best = int.MaxValue, bx = X, bz = Z;
        for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                if (!board.CanPlace(x, z)) continue;
                int d = (x - X) * (x - X) + (z - Z) * (z - Z);
                if (d < best)
                {
                    best = d;
                    bx = x;
                    bz = z;
                }
            }
        X = bx;
        Z = bz;
    }

    private void Apply(ReversiGameManager manager, bool shown)
    {
        if (manager.IsDestroyed) return;
        foreach (var s in manager.squares) s.cursor = shown && s.x == X && s.z == Z;
    }
}
