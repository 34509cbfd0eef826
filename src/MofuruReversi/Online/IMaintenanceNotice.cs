namespace MofuruReversi.Online;

/// <summary>Where the server's maintenance notice goes (the maintenance dialog, bound by the notice scene part).</summary>
public interface IMaintenanceNotice
{
    void Show(TestClient.MaintenanceData maintenanceData);
}
