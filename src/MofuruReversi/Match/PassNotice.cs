using MofuruReversi.Engine;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>
/// A short message under the board about passing: while a person on this device has no move
/// (the pass button is the only way on), and for a moment after the other side passed.
/// </summary>
public sealed class PassNotice : Component
{
    public const string MustPassKey = "パスです";
    public const string ComputerPassedKey = "コンピュータはパスしました";
    public const string OpponentPassedKey = "あいてはパスしました";
    public const string BlackPassedKey = "くろはパスしました";
    public const string WhitePassedKey = "しろはパスしました";

    private ReversiGameManager _manager = null!;
    private string? _passedText;
    private float _passedLeft;
    private bool _subscribed;

    /// <summary>The notice's plate, shown while there is something to say.</summary>
    public GameObject Plate { get; set; } = null!;

    public Text Label { get; set; } = null!;

    /// <summary>Seconds the news of the other side's pass stays up.</summary>
    public float PassedSeconds { get; set; } = 2.5f;

    private void Construct(ReversiGameManager manager) => _manager = manager;

    protected internal override void Update()
    {
        var manager = _manager;
        if (!_subscribed)
        {
            _subscribed = true;
            manager.Passed.Subscribe(side => OnPassed(manager.Session.Setup, side)).AddTo(this);
        }
        if (_passedLeft > 0) _passedLeft -= Host.Loop.DeltaTime;
        string? text = MustPass(manager) ? Localize.Tr(MustPassKey) : _passedLeft > 0 ? _passedText : null;
        if (text is null)
        {
            if (Plate.ActiveSelf) Plate.SetActive(false);
            return;
        }
        if (!ReferenceEquals(Label.Value, text)) Label.Value = text;
        if (!Plate.ActiveSelf) Plate.SetActive(true);
    }

    /// <summary>A person on this device is to move, has no legal move, and the game goes on.</summary>
    private bool MustPass(ReversiGameManager manager)
    {
        var board = manager.board;
        if (manager.isAITurn || board.CanMove() || board.IsEnd()) return false;
        return manager.Session.Setup.IsLocalColour(board.turn);
    }

    private void OnPassed(MatchSetup setup, Player side)
    {
        string? key;
        if (setup.IsOnline) key = setup.IsLocalColour(side) ? null : OpponentPassedKey;
        else if (setup.Mode == ReversiGameSettings.GamePlayMode.PlayerVSPLayer) key = side == Player.Dark ? BlackPassedKey : WhitePassedKey;
        else key = setup.ComputerPlays(side) ? ComputerPassedKey : null;
        // The player's own pass needs no news.
        if (key is null) return;
        _passedText = Localize.Tr(key);
        _passedLeft = PassedSeconds;
    }
}
