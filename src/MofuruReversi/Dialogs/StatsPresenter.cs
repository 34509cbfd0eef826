using System.Globalization;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>Shows the saved online statistics; refilled every time it opens.</summary>
public sealed class StatsPresenter : Component
{
    private Func<SaveDataManager> _saveData = null!;
    private StatsView? _view;

    /// <summary>The view; the one on this object when the scene sets none.</summary>
    public StatsView View
    {
        get => _view ??= GetComponent<StatsView>() ?? throw new InvalidOperationException($"{Name} has no StatsView");
        set => _view = value;
    }

    public void Construct(Func<SaveDataManager> saveData) => _saveData = saveData;

    /// <summary>"N %" with N = wins × 100 ÷ all decided and drawn games, truncated; 0 before any game.</summary>
    public static string WinRateText(int win, int draw, int lose)
    {
        long games = (long)win + draw + lose;
        var rate = games == 0 ? 0 : (long)win * 100 / games;
        return rate.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>The float's general text form: at most seven significant digits, no trailing zeros.</summary>
    public static string RatingText(float rating) => rating.ToString("G7", CultureInfo.InvariantCulture);

    public void Show()
    {
        var saveData = _saveData();
        var view = View;
        view.GetValueText(StatsView.ValueTextIndex.Rating).Value = RatingText(saveData.LoadOnlineRating());
        view.GetValueText(StatsView.ValueTextIndex.WinRate).Value = WinRateText(
            saveData.LoadOnlineBattleWinCount(), saveData.LoadOnlineBattleDrawCount(), saveData.LoadOnlineBattleLoseCount());
        view.GetValueText(StatsView.ValueTextIndex.BattleNum).Value =
            saveData.LoadOnlineBattleNum().ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected internal override void Awake() =>
        // Closing plays no sound.
        View.CloseButton.OnClick.Subscribe(_ => Hide()).AddTo(this);
}
