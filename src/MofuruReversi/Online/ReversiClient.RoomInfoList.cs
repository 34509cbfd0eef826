namespace MofuruReversi.Online;

public sealed partial class ReversiClient
{
    /// <summary>The server's room listing.</summary>
    public sealed record RoomInfoList(RoomInfo[] roomsArray) : IValidRecord
    {
        bool IValidRecord.IsValid() => Array.TrueForAll(roomsArray, room => room is not null);
    }

    /// <summary>One room of the listing.</summary>
    public sealed record RoomInfo(int id, string type, string password, string gameName);
}
