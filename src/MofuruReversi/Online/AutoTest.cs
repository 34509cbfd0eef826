/*
 * Start sets a repeating timer whose ticks add clients to one list, Update steps that list, and
 * OnDestroy stops the timer and disposes the clients. Construct must run before Start, because the
 * timer comes from the environment built there. The clients share that environment and one result
 * object, so their results add up in a single place.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Online;

/// <summary>
/// A developer tool that loads the match server: it starts automatic clients one by one, up
/// to a maximum, and steps each of them every frame. No part of the player's game holds it.
/// </summary>
public sealed class AutoTest : Component
{
    private readonly List<AutoClient> _autoClients = [];
    private readonly AutoTestResultData _autoTestResultData = new();
    private int _clientMax = 100;
    private float timeMergin = 1.0f;
    private NetworkConfigLoader? _networkConfigLoader;
    private AutoClientEnvironment? _environment;
    private ILogger _logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private ITimer? _spawner;

    public IReadOnlyList<AutoClient> AutoClients => _autoClients;

    public AutoTestResultData ResultData => _autoTestResultData;

    private void Construct(
        NetworkConfigLoader networkConfigLoader,
        NetworkConfig networkConfig,
        ISocketIOConnectionFactory connectionFactory,
        Func<Framework.Save.SaveDataManager> saveData,
        AutoTestSettings settings,
        TimeProvider time,
        ILoggerFactory loggers)
    {
        _networkConfigLoader = networkConfigLoader;
        _clientMax = settings.ClientMax;
        timeMergin = settings.TimeMergin;
        _logger = loggers.CreateLogger<AutoTest>();
        // The client factory runs later, not here, and the save manager is looked up again
        // whenever a client asks for its rating.
        _environment = new AutoClientEnvironment(
            () => new TestClient(connectionFactory, networkConfig, () => saveData().LoadOnlineRating(), loggers.CreateLogger<TestClient>()),
            time,
            loggers.CreateLogger<AutoClient>(),
            settings);
    }

    protected internal override void Start()
    {
        var period = TimeSpan.FromSeconds(timeMergin);
        // The period is also the initial delay, so with 1.0 the first client appears after one
        // second, not at once.
        _spawner = _environment!.Time.CreateTimer(static state => ((AutoTest)state!).AddClient(), this, period, period);
    }

    protected internal override void Update()
    {
        foreach (var client in _autoClients) client.Step();
    }

    protected internal override void OnDestroy()
    {
        // The timer goes first, since a tick after the loop would add a client that nothing
        // disposes. It is null if Start never ran.
        _spawner?.Dispose();
        foreach (var client in _autoClients) client.Dispose();
    }

    private void AddClient()
    {
        // Clients leave the list at no point, so finished ones still count towards the maximum;
        // once it is reached, the timer keeps ticking without effect.
        if (_autoClients.Count >= _clientMax) return;
        // Logged before the add, so the first client reports 0.
        _logger.LogInformation("AutoClient Count={Count}", _autoClients.Count);
        _autoClients.Add(new AutoClient(_autoTestResultData, _networkConfigLoader!, _environment!));
    }
}
