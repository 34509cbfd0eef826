namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>The player the server removed from the room.</summary>
    public sealed record DisconnectPlayerInfo(string disconnect_player_id);
}
