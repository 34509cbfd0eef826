using MofuruReversi.Engine;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>
/// Online, the match's link to the server: the local player's moves and passes go out, and every
/// move and pass the server relays (the player's own included) comes back into the match.
/// </summary>
public sealed class OnlineRelay : Component
{
    private MatchSession _session = null!;

    private void Construct(MatchSession session, ReversiClient reversiClient)
    {
        _session = session;
        session.Outgoing.Subscribe(move =>
        {
            if (move.Square is { } p)
                reversiClient.RequestReversiCommand(p.x, p.z, SaveDataManager.Require(Host).LoadOnlineRating(), (int)move.Side);
            else reversiClient.RequestReversiPassCommand();
        }).AddTo(this);
        reversiClient.OnNotifyReversiCommand.Subscribe(OnMove).AddTo(this);
        reversiClient.ObservablePassCommand.Subscribe(_ => session.Submit(MoveSource.Relay, null)).AddTo(this);
    }

    private void OnMove(ReversiClient.ReversiCommand command)
    {
        // The server relays the player's own moves too; only the opponent's carry the rating
        // the result's rating change is reckoned against.
        if (command.turn != (int)_session.Setup.LocalColour) _session.Choices.OpponentRating = command.rating;
        _session.Play(MoveSource.Relay, new Position(command.x, command.z));
    }
}
