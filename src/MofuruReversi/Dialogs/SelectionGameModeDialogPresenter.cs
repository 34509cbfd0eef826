using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The mode dialog: against the computer, two players at one computer, online, the statistics,
/// or back to the title. Each play button writes the settings the match reads.
/// </summary>
public sealed class SelectionGameModeDialogPresenter : Component
{
    private SelectionGameModeDialogView _view = null!;
    private MemoryGameSettings _memoryGameSettings = null!;
    private MoveSelectionDialogPresenter _moveSelectionDialogPresenter = null!;
    private OfflineGamePresenter _offlineGamePresenter = null!;
    private MofuruReversiTitlePresenter _titlePresenter = null!;
    private StatsPresenter? _statsPresenter;

    /// <summary>The header shown with the dialog and the title.</summary>
    public GameObject? TitleHeader { get; set; }

    /// <summary>The screen's background; switched on with the dialog and left on when it closes.</summary>
    public GameObject? Background { get; set; }

    /// <summary>The developer scene button; hidden when the dialog closes.</summary>
    public GameObject? DeveloperSceneButton { get; set; }

    private void Construct(SelectionGameModeDialogView view, MemoryGameSettings memoryGameSettings,
        MoveSelectionDialogPresenter moveSelectionDialogPresenter, OfflineGamePresenter offlineGamePresenter,
        MofuruReversiTitlePresenter titlePresenter, StatsPresenter? statsPresenter = null)
    {
        _view = view;
        _memoryGameSettings = memoryGameSettings;
        _moveSelectionDialogPresenter = moveSelectionDialogPresenter;
        _offlineGamePresenter = offlineGamePresenter;
        _titlePresenter = titlePresenter;
        _statsPresenter = statsPresenter;

        _view.OffilineButton.OnClick.Subscribe(_ => OnOffline()).AddTo(this);
        _view.Offiline2PButton.OnClick.Subscribe(_ => OnOffline2P()).AddTo(this);
        // No sound: the overlay opens over the dialog, which stays on.
        _view.StatsButton.OnClick.Subscribe(_ => _statsPresenter?.Show()).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
        // The online path (connect, register, matching) is wired by the online dialogs.
        _view.OnlineButton.Interactable = false;
    }

    public void Show()
    {
        Background?.SetActive(true);
        TitleHeader?.SetActive(true);
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        DeveloperSceneButton?.SetActive(false);
        TitleHeader?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void OnOffline()
    {
        PlaySE(SoundConstants.SE_TapStart);
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        _memoryGameSettings.GameMode = MemoryGameMode.Offline1p;
        settings.IsContinue = false;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSAI;
        settings.IsOnline = false;
        _moveSelectionDialogPresenter.Show();
        Hide();
    }

    private void OnOffline2P()
    {
        PlaySE(SoundConstants.SE_TapStart);
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        settings.GameMode = ReversiGameSettings.GamePlayMode.PlayerVSPLayer;
        _memoryGameSettings.GameMode = MemoryGameMode.Offline2p;
        settings.IsOnline = false;
        _offlineGamePresenter.Show();
        Hide();
    }

    private void OnBack()
    {
        PlaySE(SoundConstants.SE_BackButton);
        Hide();
        _titlePresenter.Show();
    }

    private void PlaySE(string name) => SoundManager.InstanceFor(Host)?.PlaySE(name);
}
