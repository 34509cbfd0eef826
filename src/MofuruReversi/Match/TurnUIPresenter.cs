/*
 * Passes the side to move from the game manager to the turn badge, and asks the mascot for new
 * trivia when the computer is not the one to move. Start draws the first state; after that the
 * badge changes only when UpdateView or SwitchTurn is called, since nothing here polls the board.
 */
using MofuruReversi.Engine;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>Shows whose turn it is and has the mascot say something new when a person is to move.</summary>
public sealed class TurnUIPresenter : Component
{
    private TurnUIView _view = null!;
    private TalkUI? _talkUI;

    private ReversiGameManager? _gameManager;
    private MatchSession _session = null!;

    private void Construct(TurnUIView view, TalkUI talkUI, ReversiGameManager gameManager, MatchSession session)
    {
        _gameManager = gameManager;
        _session = session;
        _view = view;
        _talkUI = talkUI;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Start() => UpdateView();

    public void UpdateView()
    {
        var manager = _gameManager;
        // With no manager, or one already destroyed, the badge and the bubble keep what they last
        // showed.
        if (manager is null || manager.IsDestroyed) return;
        SwitchTurn(manager.board.turn == Player.Dark, manager.isAITurn);
        // Each call draws again, so a second refresh within one person's turn replaces the line.
        if (!manager.isAITurn) _talkUI?.updateText();
    }

    public void SwitchTurn(bool isBlack, bool isAITurn) =>
        _view.SwitchTurn(isBlack, isAITurn, _session.Setup.Mode);
}
