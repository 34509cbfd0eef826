namespace MofuruReversi.Match;

/// <summary>How a finished match is shown: by colour between people, by "you" against the computer.</summary>
public enum GameResult
{
    None = 0,
    BlackWin = 1,
    WhiteWin = 2,
    Tie = 3,
    YouWin = 4,
    CPUWin = 5,
}
