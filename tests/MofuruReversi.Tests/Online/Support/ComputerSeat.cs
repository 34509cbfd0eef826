using MofuruReversi.Engine;
using R3;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// A player's own board, fed only by what the server relays, and the computer playing that
/// player's colour on it: after every relayed move or pass it plays, passes or, once the game
/// is over, ends the game. Everything runs on the player's main thread, as the match host does.
/// </summary>
public sealed class ComputerSeat
{
    private readonly OnlinePlayer _player;
    private readonly Player _side;
    private readonly int _level;
    private readonly List<string> _faults = [];
    private Board _board = new();
    private bool _endSent;

    /// <summary>Call after the game start; subscribes on the main thread and makes Dark's first move.</summary>
    public ComputerSeat(OnlinePlayer player, int level)
    {
        _player = player;
        _side = (Player)player.Side;
        _level = level;
        EndResponses = new(player.Main, player.Reversi.ObservableResponseReversiEndGame);
        player.Do(p =>
        {
            p.Reversi.OnNotifyReversiCommand.Subscribe(c => Apply(() =>
                (Player)c.turn == _board.turn && _board.CanPlace(c.x, c.z) ? _board.Place(c.x, c.z) : null,
                $"move {c.x},{c.z} by {c.turn}"));
            p.Reversi.ObservablePassCommand.Subscribe(side => Apply(() =>
                (Player)side == _board.turn && !_board.CanMove() && !_board.IsEnd() ? _board.Pass() : null,
                $"pass by {side}"));
            Act();
        });
    }

    public Recorder<int> EndResponses { get; }

    public Board Board => _player.Main.Invoke(() => _board);

    /// <summary>Relayed moves and passes this board could not take.</summary>
    public IReadOnlyList<string> Faults => _player.Main.Invoke(() => _faults.ToList());

    private void Apply(Func<Board?> next, string what)
    {
        if (next() is { } board)
        {
            _board = board;
            Act();
        }
        else
        {
            _faults.Add($"{what} on\n{_board}");
        }
    }

    private void Act()
    {
        if (_board.IsEnd())
        {
            if (!_endSent)
            {
                _endSent = true;
                _player.Reversi.RequestReversiEndGame();
            }
        }
        else if (_board.turn == _side && _board.CanMove())
        {
            var move = AI.Think(_board, _level);
            _player.Reversi.RequestReversiCommand(move.x, move.z, 1500, (int)_board.turn);
        }
        else if (_board.turn == _side)
        {
            _player.Reversi.RequestReversiPassCommand();
        }
    }
}
