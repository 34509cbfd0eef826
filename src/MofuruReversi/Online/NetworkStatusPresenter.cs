using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// Developer overlay: which server environment the build talks to and the connection's state,
/// read every 3 seconds. Off, and never reading the connection, unless the developer flag is set.
/// </summary>
public sealed class NetworkStatusPresenter : Component
{
    public static readonly TimeSpan RefreshPeriod = TimeSpan.FromSeconds(3);

    private NetworkStatusView _view = null!;
    private NetworkConfig _networkConfig = null!;
    private TestClient _testClient = null!;
    private TimeProvider _time = null!;

    private void Construct(NetworkStatusView view, NetworkConfig networkConfig, TestClient testClient, DeveloperFlags flags, TimeProvider time)
    {
        _view = view;
        _networkConfig = networkConfig;
        _testClient = testClient;
        _time = time;
        if (!flags.IsDebugMode) GameObject.SetActive(false);
    }

    protected internal override void Start()
    {
        _view.RemoteHostName.Value = _networkConfig.environment.ToString();
        Observable.Timer(TimeSpan.Zero, RefreshPeriod, _time)
            .Subscribe(_ => _view.NetworkStatus.Value = GetNetworkState())
            .AddTo(this);
    }

    /// <summary>"Initial" until the player has chosen online play, then the connection's state.</summary>
    public string GetNetworkState() => _testClient.GetState().ToString();
}
