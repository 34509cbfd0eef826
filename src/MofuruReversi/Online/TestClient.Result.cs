namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>A rock-paper-scissors outcome seen from this player.</summary>
    public sealed record Result(
        string selfPlayerId,
        int selfCommand,
        string otherPlayerId,
        int otherCommand,
        float selfRating,
        float otherRating)
    {
        /// <summary>This player's entry is the first when its id is players[0] (ordinal), else the second.</summary>
        public static Result From(PlayerCommand command, string playerId)
        {
            var self = string.Equals(playerId, command.players[0], StringComparison.Ordinal) ? 0 : 1;
            var other = 1 - self;
            return new Result(
                command.players[self],
                command.commands[self],
                command.players[other],
                command.commands[other],
                command.ratings[self],
                command.ratings[other]);
        }
    }
}
