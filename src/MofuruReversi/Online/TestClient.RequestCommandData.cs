namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>A rock-paper-scissors command (1 rock, 2 scissors, 3 paper) with the sender's rating.</summary>
    public sealed record RequestCommandData(float rating, int command);
}
