using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>
/// The level window: ten level buttons made from a template, the Master choice under them, and a
/// way back to the move choice.
/// </summary>
public sealed class LevelSettingsWindowPresenter : Component
{
    public const int MinLevel = 1;
    public const int MaxLevel = 10;

    private LevelSettingsWindowView _view = null!;
    private IMoveSelection _moveSelectionDialogPresenter = null!;
    private IMatchHost _offlineGamePresenter = null!;
    private SoundPort _sound = null!;

    /// <summary>The template of one level button (a <see cref="LevelButtonView"/> and <see cref="LevelButtonPresenter"/>).</summary>
    public Prefab LevelButtonTemplate { get; set; } = null!;

    private void Construct(LevelSettingsWindowView view, IMoveSelection moveSelectionDialogPresenter,
        IMatchHost offlineGamePresenter, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _moveSelectionDialogPresenter = moveSelectionDialogPresenter;
        _offlineGamePresenter = offlineGamePresenter;
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
        _view.MasterButton?.OnClick.Subscribe(_ => Choose(ReversiGameSettings.MasterLevel)).AddTo(this);
    }

    protected internal override void Start()
    {
        for (int level = MinLevel; level <= MaxLevel; level++)
        {
            var button = LevelButtonTemplate.Instantiate(_view.Content);
            button.GetRequiredComponent<LevelButtonPresenter>().Initialize(level, _offlineGamePresenter, this);
        }
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A level button was pressed: the match starts at its level.</summary>
    public void Choose(int level)
    {
        _sound.PlaySE(SoundConstants.SE_TapStart);
        ReversiGameSettings.InstanceFor(Host)!.Level = level;
        Next(level);
    }

    /// <summary>Starts the match at <paramref name="stageLevel"/>.</summary>
    public void Next(int stageLevel)
    {
        _offlineGamePresenter.ShowAtLevel(stageLevel);
        Hide();
    }

    private void OnBack()
    {
        _sound.PlaySE(SoundConstants.SE_BackButton);
        Hide();
        _moveSelectionDialogPresenter.Show();
    }
}
