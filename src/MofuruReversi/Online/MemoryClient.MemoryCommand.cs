namespace MofuruReversi.Online;

public sealed partial class MemoryClient
{
    /// <summary>A card-game move: the sender's side, the card turned, its rating and the cards left.</summary>
    public sealed record MemoryCommand(int turn, int command, float rating, int remainCardNum);
}
