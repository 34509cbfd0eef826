namespace MofuruReversi.Online;

public sealed partial class ReversiClient
{
    /// <summary>A Reversi move: the square (x, z), the sender's saved rating and its colour (0 Dark, 1 Light).</summary>
    public sealed record ReversiCommand(int x, int z, float rating, int turn) : IValidRecord
    {
        bool IValidRecord.IsValid() => x is >= 0 and < 8 && z is >= 0 and < 8 && turn is 0 or 1 && float.IsFinite(rating);
    }
}
