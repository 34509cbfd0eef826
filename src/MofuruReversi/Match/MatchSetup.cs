using MofuruReversi.Engine;

namespace MofuruReversi.Match;

/// <summary>What a match was started with; it does not change while the match runs.</summary>
public sealed record MatchSetup(MemoryGameMode Kind, ReversiGameSettings.GamePlayMode Mode, GameMod LocalColour, int Level)
{
    public bool IsOnline => Kind == MemoryGameMode.Online;

    public bool IsMaster => Level == ReversiGameSettings.MasterLevel;

    /// <summary>The computer plays <paramref name="side"/> (never with two people).</summary>
    public bool ComputerPlays(Player side) => Mode switch
    {
        ReversiGameSettings.GamePlayMode.PlayerVSAI => side == Player.Light,
        ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite => side == Player.Dark,
        _ => false,
    };

    /// <summary>Online only the local colour's moves come from this device.</summary>
    public bool IsLocalColour(Player side) => !IsOnline || (int)side == (int)LocalColour;
}
