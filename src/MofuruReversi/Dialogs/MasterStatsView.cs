using System.Globalization;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The statistics card's part for games against the Master, kept apart from the online figures:
/// matches, wins · losses · draws and the win rate, read from the save each time the card opens.
/// </summary>
public sealed class MasterStatsView : Component
{
    public Text BattleNum { get; set; } = null!;

    public Text Record { get; set; } = null!;

    public Text WinRate { get; set; } = null!;

    protected internal override void OnEnable()
    {
        if (SaveDataManager.InstanceFor(Host) is not { } save) return;
        int win = save.LoadMasterWinCount(), lose = save.LoadMasterLoseCount(), draw = save.LoadMasterDrawCount();
        BattleNum.Value = save.LoadMasterBattleNum().ToString(CultureInfo.InvariantCulture);
        Record.Value = string.Create(CultureInfo.InvariantCulture, $"{win} · {lose} · {draw}");
        WinRate.Value = StatsPresenter.WinRateText(win, draw, lose);
    }
}
