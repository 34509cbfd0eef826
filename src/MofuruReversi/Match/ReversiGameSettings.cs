using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// The choices for the next match, written by the menus: who plays which colour, whether the
/// opponent is remote, and the computer's level. They are held in the app's <see cref="MatchChoices"/>;
/// a running match reads its <see cref="MatchSession.Setup"/>. What outlives a scene load (play
/// again, the opening to continue from) is kept here.
/// </summary>
public sealed class ReversiGameSettings : SingletonComponent<ReversiGameSettings>
{
    public enum GamePlayMode
    {
        /// <summary>The person plays Dark, the computer Light.</summary>
        PlayerVSAI = 0,

        /// <summary>The computer plays Dark, the person Light.</summary>
        PlayerVSAI_PlayerWhite = 1,

        /// <summary>People on both sides: two on one device, or the local player against a remote one.</summary>
        PlayerVSPLayer = 2,
    }

    private MatchChoices? _choices;

    private MatchChoices Choices => _choices ??= Host.AppServices.GetRequiredService<MatchChoices>();

    public GamePlayMode GameMode
    {
        get => Choices.PlayMode;
        set => Choices.PlayMode = value;
    }

    public GameMod GameMod
    {
        get => Choices.LocalColour;
        set => Choices.LocalColour = value;
    }

    public bool IsOnline
    {
        get => Choices.IsOnline;
        set => Choices.IsOnline = value;
    }

    /// <summary>The level window's Master choice, beside levels 1 to 10; its computer plays the Master search.</summary>
    public const int MasterLevel = 11;

    /// <summary>The computer's level, 1 to 10 from the level window, or <see cref="MasterLevel"/>.</summary>
    public int Level
    {
        get => Choices.Level;
        set => Choices.Level = value;
    }

    public bool IsMaster => Level == MasterLevel;

    /// <summary>The choices as they stand, as a match's setup.</summary>
    public MatchSetup AsSetup() => Choices.Snapshot();

    // Reset by Initialize only; a match reading the local colour from here would use it (GameMod holds it today).
    public bool PlayerIsBlack { get; set; } = true;

    // Reset by Initialize only; a match reading the side to move from here would use it (the board holds it today).
    public bool IsBlackTurn { get; set; } = true;

    public bool IsContinue { get; set; }

    /// <summary>The next main-scene load starts a match with these settings at once, without the menus.</summary>
    public bool PlayAgain { get; set; }

    /// <summary>Moves from the opening (null = pass) the next match starts after, once; null starts from the opening.</summary>
    public IReadOnlyList<Engine.Position?>? StartMoves { get; set; }

    /// <summary>Back to an offline match as Dark at level 1; the play mode and IsContinue stay.</summary>
    public void Initialize()
    {
        GameMod = GameMod.Single;
        Level = 1;
        PlayerIsBlack = true;
        IsBlackTurn = true;
        IsOnline = false;
    }
}
