namespace MofuruReversi.Match;

/// <summary>
/// The menus' choices for the next match, held once for the whole app run (bound in the app
/// container): what kind of game, who plays whom, the local colour, the level, and the remote
/// opponent's latest rating. <see cref="ReversiGameSettings"/> and <see cref="MemoryGameSettings"/>
/// read and write these; a <see cref="MatchSession"/> fixes them as its setup when its match begins.
/// </summary>
public sealed class MatchChoices
{
    private MemoryGameMode _kind = MemoryGameMode.Offline1p;
    private ReversiGameSettings.GamePlayMode _playMode = ReversiGameSettings.GamePlayMode.PlayerVSAI;
    private GameMod _localColour = GameMod.Single;
    private int _level = 3;
    // Readers before a match begins ask every frame; one setup per change of the choices.
    private MatchSetup? _snapshot;

    public MemoryGameMode Kind
    {
        get => _kind;
        set => (_kind, _snapshot) = (value, null);
    }

    public ReversiGameSettings.GamePlayMode PlayMode
    {
        get => _playMode;
        set => (_playMode, _snapshot) = (value, null);
    }

    public GameMod LocalColour
    {
        get => _localColour;
        set => (_localColour, _snapshot) = (value, null);
    }

    /// <summary>The computer's level, 1 to 10, or <see cref="ReversiGameSettings.MasterLevel"/>; 3 until a menu or the command line sets it.</summary>
    public int Level
    {
        get => _level;
        set => (_level, _snapshot) = (value, null);
    }

    /// <summary>The opponent's rating from the latest remote move notification.</summary>
    public float OpponentRating { get; set; }

    /// <summary>
    /// Online is one of the kinds. Going offline keeps an offline kind as it is and turns an
    /// online one into the offline kind of the play mode.
    /// </summary>
    public bool IsOnline
    {
        get => Kind == MemoryGameMode.Online;
        set => Kind = value ? MemoryGameMode.Online
            : Kind != MemoryGameMode.Online ? Kind
            : PlayMode == ReversiGameSettings.GamePlayMode.PlayerVSPLayer ? MemoryGameMode.Offline2p
            : MemoryGameMode.Offline1p;
    }

    /// <summary>The choices as they stand, as a match's setup.</summary>
    public MatchSetup Snapshot() => _snapshot ??= new(Kind, PlayMode, LocalColour, Level);
}
