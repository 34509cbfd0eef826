using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// The main scene's own component (the match's objects are built switched off): it shows a lost server or opponent (unless the board shows a finished game) and the server's
/// maintenance notice, runs the daily reset at start and logs the app's pauses.
/// </summary>
public sealed class MemoryGameScene : Component
{
    public const string DisconnectMyText = "サーバーと切断しました";
    public const string DisconnectOtherPlayerText = "対戦相手が切断しました";

    private TestClient _testClient = null!;
    private DailyBonus _dailyBonus = null!;
    private IConnectionLossNotice _connectionLossNotice = null!;
    private IMaintenanceNotice _maintenanceNotice = null!;
    private IMatchProgress? _match;

    private void Construct(TestClient testClient, DailyBonus dailyBonus, IConnectionLossNotice connectionLossNotice,
        IMaintenanceNotice maintenanceNotice, IMatchProgress? match = null)
    {
        _testClient = testClient;
        _dailyBonus = dailyBonus;
        _connectionLossNotice = connectionLossNotice;
        _maintenanceNotice = maintenanceNotice;
        _match = match;

        _testClient.OnNotifyDisconnect.Subscribe(_ =>
        {
            if (!Quiet) _connectionLossNotice.ShowServerLost(DisconnectMyText);
        }).AddTo(this);
        _testClient.OnNotifyRemovePlayerFromRoom.Subscribe(_ =>
        {
            _testClient.RequestLeaveMatchingRoom();
            Logger.LogInformation("ShowErrorDialog");
            if (!Quiet) _connectionLossNotice.ShowOpponentLost(DisconnectOtherPlayerText);
        }).AddTo(this);
        _testClient.OnNotifyMaintenance.Subscribe(data =>
        {
            Logger.LogInformation("ShowMaintenanceDialog");
            _maintenanceNotice.Show(data);
        }).AddTo(this);
    }

    /// <summary>
    /// Only a finished game on the board silences the reactions. Before the scene's first match the
    /// board is the opening position, which is not finished: a loss while matching is shown.
    /// </summary>
    private bool BoardFinished => _match?.IsBoardFinished == true;

    /// <summary>
    /// A finished board, or an offline match in play (the time-out's game against the computer
    /// keeps the connection open): a server going away then must not end the player's game.
    /// </summary>
    private bool Quiet => BoardFinished || _match?.IsOfflineMatchInPlay == true;

    protected internal override void Start()
    {
        if (_dailyBonus.ShouldResetDailyBonus()) _dailyBonus.ResetDailyBonus();
    }

    protected internal override void OnApplicationPause(bool paused) =>
        Logger.LogInformation("OnApplicationPause | pause={Paused}", paused ? "True" : "False");
}
