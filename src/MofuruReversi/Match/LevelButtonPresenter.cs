/*
 * Turns one copy of the level window's button template into the button for a given level: the
 * window's Start calls Initialize on each copy, and a press goes back to the window's Choose,
 * which stores the level and starts the match.
 */
using System.Globalization;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Match;

/// <summary>One button of the level window: it labels itself and starts the match at its level.</summary>
public sealed class LevelButtonPresenter : Component
{
    private LevelButtonView _view = null!;
    private IMatchHost _offlineGamePresenter = null!;
    private LevelSettingsWindowPresenter _levelSettingsWindowPresenter = null!;
    private IDisposable? _click;

    public int Level { get; private set; }

    public void Initialize(int level, IMatchHost offlineGamePresenter, LevelSettingsWindowPresenter levelSettingsWindowPresenter)
    {
        _view = GameObject.GetRequiredComponent<LevelButtonView>();
        Level = level;
        _offlineGamePresenter = offlineGamePresenter;
        _levelSettingsWindowPresenter = levelSettingsWindowPresenter;
        _view.LevelText.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        // Drops the subscription of an earlier Initialize; otherwise one press would call Choose
        // twice.
        _click?.Dispose();
        _click = _view.LevelButton.OnClick.Subscribe(_ => OnClick()).AddTo(this);
    }

    private void OnClick() => _levelSettingsWindowPresenter.Choose(Level);
}
