/*
 * Turns a timed-out opponent search into an offline game. WaitRandomMatchingDialogPresenter calls
 * Show at its time limit; the OK tap then hides this dialog, fills both settings objects and opens
 * the offline game presenter, which comes last so that the choices are in place before it runs.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>No opponent came: OK starts an offline game against the computer at level 3, the player first with black.</summary>
public sealed class TimeoutRandomMatchingDialogPresenter : Component
{
    public const int OfflineLevel = 3;

    private TimeoutRandomMatchingDialogView _view = null!;
    private MemoryGameSettings _memoryGameSettings = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    /// <summary>
    /// Set by the first Show, so reopening the dialog adds no second subscription; otherwise one
    /// tap would run OnOk once per earlier Show.
    /// </summary>
    private bool _wired;
    private SoundPort _sound = null!;

    private void Construct(TimeoutRandomMatchingDialogView view, MemoryGameSettings memoryGameSettings, OfflineGamePresenter offlineGamePresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _memoryGameSettings = memoryGameSettings;
        _offlineGamePresenter = offlineGamePresenter;
    }

    public void Show()
    {
        if (!_wired)
        {
            _wired = true;
            _view.OkButton.OnClick.Subscribe(_ => OnOk()).AddTo(this);
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private void OnOk()
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        Hide();
        _memoryGameSettings.GameMode = MemoryGameMode.Offline1p;
        _memoryGameSettings.MoveTypeProperty = MoveType.First;
        _memoryGameSettings.StageLevel = OfflineLevel;
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        // Runs before the assignments, so the level and modes set below are the ones left
        // standing.
        settings.Initialize();
        settings.Level = OfflineLevel;
        settings.GameMod = GameMod.Single;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSAI;
        _offlineGamePresenter.Show();
    }
}
