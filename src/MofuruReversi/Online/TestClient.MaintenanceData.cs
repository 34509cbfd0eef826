namespace MofuruReversi.Online;

public sealed partial class TestClient
{
    /// <summary>A maintenance notice.</summary>
    public sealed record MaintenanceData(bool maintenance_switch, string begin_maintenance_date);
}
