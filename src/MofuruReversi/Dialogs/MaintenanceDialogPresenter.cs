using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The server's maintenance notice. It stays on top until the app closes or the scene is
/// started afresh by another path: its OK does nothing.
/// </summary>
public sealed class MaintenanceDialogPresenter : Component, IMaintenanceNotice
{
    public const string MaintenanceText = "メンテナンス中です。しばらくお待ち下さい";

    private MaintenanceDialogView _view = null!;

    private void Construct(MaintenanceDialogView view) => _view = view;

    /// <summary>Shows the fixed notice; what the record says is not looked at.</summary>
    public void Show(TestClient.MaintenanceData maintenanceData)
    {
        _view.ContentText.Value = MaintenanceText;
        EnglishLines.Set(_view.EnglishLine, EnglishLines.Of(MaintenanceText));
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
