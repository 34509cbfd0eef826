using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The match host: it switches the title scene off and the Reversi game root on and starts the
/// match, at once offline or, online, when the server answers the game-start request. Online it
/// also plays every relayed move and pass.
/// </summary>
public sealed class OfflineGamePresenter : Component, IMatchHost
{
    private OfflineGameView _view = null!;
    private MemoryGameSettings _memoryGameSettings = null!;
    private TitleScenePresenter _titleScenePresenter = null!;
    private MemoryClient? _memoryClient;
    private MemoryNetworkSettings? _memoryNetworkSettings;
    private DebugGamePresenter? _debugGamePresenter;
    private ReversiGameManager? _manager;
    private SoundPort _sound = null!;

    /// <summary>The root of the match's objects, off until a match starts.</summary>
    public GameObject ReversiGameRoot { get; set; } = null!;

    private void Construct(OfflineGameView view, MemoryGameSettings memoryGameSettings, TitleScenePresenter titleScenePresenter,
        MemoryClient memoryClient, ReversiClient reversiClient, MemoryNetworkSettings memoryNetworkSettings,
        DebugGamePresenter debugGamePresenter, ReversiGameManager manager, SoundPort sound)
    {
        _sound = sound;
        _manager = manager;
        _debugGamePresenter = debugGamePresenter;
        _view = view;
        _memoryGameSettings = memoryGameSettings;
        _titleScenePresenter = titleScenePresenter;
        _memoryClient = memoryClient;
        _memoryNetworkSettings = memoryNetworkSettings;

        // The memory game's own title-back button is never used by a Reversi match.
        switch (_memoryGameSettings.GameMode)
        {
            case MemoryGameMode.Offline1p:
            case MemoryGameMode.Offline2p:
            case MemoryGameMode.Online:
                _view.TitleBackButton.GameObject.SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(MemoryGameSettings.GameMode), _memoryGameSettings.GameMode, "not a game mode");
        }

        memoryClient?.OnResponseMemoryGameStart.Subscribe(OnGameStart).AddTo(this);
        reversiClient?.OnNotifyReversiCommand.Subscribe(OnMove).AddTo(this);
        reversiClient?.ObservablePassCommand.Subscribe(_ => Manager.PlayerPass()).AddTo(this);
    }

    private ReversiGameManager Manager => _manager
        ?? throw new InvalidOperationException("the match has no game manager");

    public void Show()
    {
        _sound.StopBGM();
        ReversiGameRoot.SetActive(true);
        _titleScenePresenter.SetActive(false);
        switch (_memoryGameSettings.GameMode)
        {
            case MemoryGameMode.Offline1p:
            case MemoryGameMode.Offline2p:
                Manager.Initialize();
                break;
            case MemoryGameMode.Online:
                if (_memoryClient is null) throw new InvalidOperationException("an online start needs the online clients");
                _memoryClient.RequestMemoryGameStart();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(MemoryGameSettings.GameMode), _memoryGameSettings.GameMode, "not a game mode");
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Starts an offline match against the computer at <paramref name="stageLevel"/> (the level dialogs' choice).</summary>
    public void ShowAtLevel(int stageLevel)
    {
        Show();
        ReversiGameSettings.InstanceFor(Host)!.Level = stageLevel;
        _memoryGameSettings.StageLevel = stageLevel;
    }

    private void OnGameStart(MemoryClient.NetworkSettings start)
    {
        Logger.LogInformation("ResponseMemoryGameStart, seed={Seed}, turn={Turn}", start.seed, start.turn);
        if (_memoryNetworkSettings is not null)
        {
            _memoryNetworkSettings.RandomSeed = start.seed;
            _memoryNetworkSettings.Turn = start.turn;
        }
        _debugGamePresenter?.SetDebugText("[Debug] turn=" + start.turn.ToString(CultureInfo.InvariantCulture) + " ");
        _debugGamePresenter?.SetSeedText("s=" + start.seed.ToString(CultureInfo.InvariantCulture));
        ReversiGameSettings.InstanceFor(Host)!.GameMod = (GameMod)start.turn;
        Manager.Initialize();
    }

    private void OnMove(ReversiClient.ReversiCommand command)
    {
        // The server relays the player's own moves too; only the opponent's carry the rating
        // the result's rating change is reckoned against.
        if (command.turn != (int)ReversiGameSettings.InstanceFor(Host)!.GameMod)
            _memoryGameSettings.OtherRating = command.rating;
        Manager.Place(command.x, command.z);
    }
}
