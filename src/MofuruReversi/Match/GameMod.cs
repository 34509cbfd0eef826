namespace MofuruReversi.Match;

/// <summary>The local player's colour, numerically the same as <see cref="Engine.Player"/>.</summary>
public enum GameMod
{
    /// <summary>The local player has Dark.</summary>
    Single = 0,

    /// <summary>The local player has Light.</summary>
    Double = 1,

    /// <summary>Not used by a Reversi match.</summary>
    Setting = 2,

    /// <summary>Not used by a Reversi match.</summary>
    None = 3,
}
