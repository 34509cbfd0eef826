using System.Globalization;

namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>Both players' rock-paper-scissors commands and ratings; entry i belongs to players[i].</summary>
    public sealed record PlayerCommand(string[] players, int[] commands, float[] ratings) : IValidRecord
    {
        bool IValidRecord.IsValid() =>
            players.Length == 2 && commands.Length == 2 && ratings.Length == 2 && Array.TrueForAll(players, p => p is not null);

        /// <summary>The log form: the first entry only, or the empty text when there is none.</summary>
        public override string ToString()
        {
            if (players.Length == 0)
            {
                return "";
            }

            var command = commands.Length > 0 ? commands[0].ToString(CultureInfo.InvariantCulture) : "";
            var rating = ratings.Length > 0 ? ratings[0].ToString(CultureInfo.InvariantCulture) : "";
            return "PlayerCommand socketId=" + players[0] + " command=" + command + " rating=" + rating;
        }
    }
}
