namespace MofuruReversi.Match;

/// <summary>Whether the person moves first or second against the computer.</summary>
public enum MoveType
{
    First = 0,
    Second = 1,
}
