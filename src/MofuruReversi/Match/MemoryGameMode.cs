namespace MofuruReversi.Match;

/// <summary>How the menus start the next game: offline alone, offline with two people, or online.</summary>
public enum MemoryGameMode
{
    Offline1p = 0,
    Offline2p = 1,
    Online = 2,
}
