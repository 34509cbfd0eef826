namespace MofuruReversi.Engine;

/// <summary>A disk colour, which is also the side to move.</summary>
public enum Player
{
    /// <summary>Black; moves first.</summary>
    Dark = 0,

    /// <summary>White.</summary>
    Light = 1,
}
