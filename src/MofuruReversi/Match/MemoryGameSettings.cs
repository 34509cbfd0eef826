namespace MofuruReversi.Match;

/// <summary>
/// The menus' own settings, one instance for the whole app run (bound in the app container):
/// which kind of game starts next, the move order, the chosen level and the last remote rating.
/// </summary>
public sealed class MemoryGameSettings
{
    public MemoryGameMode GameMode { get; set; } = MemoryGameMode.Offline1p;

    public MoveType MoveTypeProperty { get; set; } = MoveType.First;

    public int StageLevel { get; set; } = 3;

    // The card game's computer would read its strength here; a Reversi match takes ReversiGameSettings.Level.
    public int CPULevel { get; } = 3;

    /// <summary>The opponent's rating from the latest remote move notification.</summary>
    public float OtherRating { get; set; }
}
