namespace MofuruReversi.Match;

/// <summary>
/// The menus' own settings, one instance for the whole app run (bound in the app container):
/// which kind of game starts next, the move order, the chosen level and the last remote rating.
/// The kind, the level and the rating are the app's <see cref="MatchChoices"/>.
/// </summary>
public sealed class MemoryGameSettings(MatchChoices choices)
{
    public MemoryGameMode GameMode
    {
        get => choices.Kind;
        set => choices.Kind = value;
    }

    public MoveType MoveTypeProperty { get; set; } = MoveType.First;

    public int StageLevel
    {
        get => choices.Level;
        set => choices.Level = value;
    }

    // The card game's computer would read its strength here; a Reversi match takes ReversiGameSettings.Level.
    public int CPULevel { get; } = 3;

    /// <summary>The opponent's rating from the latest remote move notification.</summary>
    public float OtherRating
    {
        get => choices.OpponentRating;
        set => choices.OpponentRating = value;
    }
}
