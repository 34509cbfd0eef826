/*
 * Starts online play in a fixed order and reacts to two server notices. Initialize builds the
 * address settings, opens the session client with them, then lets both game clients start, and
 * last subscribes to the notices. The remaining methods pass straight to the session or Reversi
 * client.
 */
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// Brings the online side up once per scene: opens the session client's connection, starts
/// the game clients and answers the server's remove-player and maintenance notices.
/// </summary>
public sealed class MofuruReversiClient : IDisposable
{
    private readonly TestClient _testClient;
    private readonly MemoryClient _memoryClient;
    private readonly ReversiClient _reversiClient;
    private readonly NetworkConfigLoader _networkConfigLoader;
    private readonly ILogger _logger;
    private readonly CompositeDisposable _subscriptions = new();
    private bool _initialized;

    public MofuruReversiClient(
        TestClient testClient,
        MemoryClient memoryClient,
        ReversiClient reversiClient,
        NetworkConfigLoader networkConfigLoader,
        ILogger<MofuruReversiClient> logger)
    {
        _testClient = testClient;
        _memoryClient = memoryClient;
        _reversiClient = reversiClient;
        _networkConfigLoader = networkConfigLoader;
        _logger = logger;
    }

    /// <summary>Connects and starts the game clients; later calls do nothing.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        // Set before the first step, so a repeated call, even one made during start-up, cannot
        // start the clients or subscribe twice.
        _initialized = true;
        var config = _networkConfigLoader.CreateClientConfig();
        // Must precede the game clients: ReversiClient.Initialize throws InvalidOperationException
        // while the session client has no default socket.
        _testClient.Initialize(config);
        _memoryClient.Initialize();
        _reversiClient.Initialize();
        _testClient.OnNotifyMaintenance
            .Subscribe(_ => _logger.LogInformation("ShowMaintenanceDialog"))
            .AddTo(_subscriptions);
        _testClient.OnNotifyRemovePlayerFromRoom
            .Subscribe(_ =>
            {
                _testClient.RequestLeaveMatchingRoom();
                _logger.LogInformation("ShowErrorDialog");
            })
            .AddTo(_subscriptions);
    }

    public bool IsConnectionEstablish() => _testClient.IsConnectionEstablish();

    public void RequestAddNewPlayer() => _reversiClient.RequestReversiAddNewPlayer();

    /// <summary>
    /// Ends only the two notice subscriptions made here; the injected clients are left running.
    /// </summary>
    public void Dispose() => _subscriptions.Dispose();
}
