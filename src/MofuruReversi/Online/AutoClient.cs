/*
 * Drives one simulated player, first by frames and then by events. Step moves one state per call
 * from None through Initialize and StartMatching to WaitResponseRandomMatching, where it has
 * nothing more to do. From there the session client's notifications take over: an accepted
 * registration asks for a match, a ready match schedules the command, and an outcome schedules
 * leaving the room. Delayed work goes through After, and Dispose cancels whatever is still
 * pending.
 */
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// One automatic player on a connection of its own: it registers, asks for a random opponent,
/// sends one rock-paper-scissors command a while after the pairing and leaves the room a while
/// after the outcome. It never asks for a second match. Main thread only.
/// </summary>
public sealed class AutoClient : IDisposable
{
    public enum AutoClientType
    {
        RandomMatching = 0,
        PasswordMatching = 1,
    }

    public enum AutoClientState
    {
        None = 0,
        Initialize = 1,
        StartMatching = 2,
        WaitResponseRandomMatching = 3,
    }

    private readonly AutoClientType _autoClientTyp = AutoClientType.RandomMatching;
    /// <summary>
    /// Shared by the clients of one AutoTest, so the count it holds is their common total.
    /// </summary>
    private readonly AutoTestResultData _autoTestResultData;
    private readonly NetworkConfigLoader _networkConfigLoader;
    private readonly AutoClientEnvironment _environment;
    private readonly float timeMergin;
    private readonly float requestCommandTimeMergin;
    private readonly float requestLeaveRoomMergin;
    /// <summary>
    /// Kept so that Dispose can cancel waits still running; a timer that has fired stays in the
    /// list until then.
    /// </summary>
    private readonly List<ITimer> _timers = [];
    private readonly CompositeDisposable _subscriptions = new();
    private AutoClientState _autoClientState = AutoClientState.None;
    private TestClient? _testClient;

    public AutoClient(AutoTestResultData autoTestResultData, NetworkConfigLoader networkConfigLoader, AutoClientEnvironment environment)
    {
        _autoTestResultData = autoTestResultData;
        _networkConfigLoader = networkConfigLoader;
        _environment = environment;
        // The waits are copied once here, in seconds, and stay fixed for the client's life.
        timeMergin = environment.Settings.ClientTimeMergin;
        requestCommandTimeMergin = environment.Settings.RequestCommandTimeMergin;
        requestLeaveRoomMergin = environment.Settings.RequestLeaveRoomMergin;
    }

    public AutoClientType ClientType => _autoClientTyp;

    public AutoClientState State => _autoClientState;

    /// <summary>The client's own session client; null before <see cref="Initialize"/>.</summary>
    public TestClient? Client => _testClient;

    private ILogger Logger => _environment.Logger;

    /// <summary>One step of the client, called every frame.</summary>
    public void Step()
    {
        switch (_autoClientState)
        {
            case AutoClientState.None:
                ChangeState(AutoClientState.Initialize);
                break;
            // The session client must exist before the next state, whose delayed action uses it
            // without a null check.
            case AutoClientState.Initialize:
                Initialize();
                ChangeState(AutoClientState.StartMatching);
                break;
            case AutoClientState.StartMatching:
                // The state changes in the same call, so only one timer is created. Staying in
                // StartMatching would register the player again for each frame.
                After(timeMergin, StartMatching);
                ChangeState(AutoClientState.WaitResponseRandomMatching);
                break;
            case AutoClientState.WaitResponseRandomMatching:
                // Nothing is polled here; the subscriptions and timers carry the rest of the
                // exchange.
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_autoClientState), _autoClientState, "unknown automatic client state");
        }
    }

    public void Initialize()
    {
        // Step calls this once. The client is created and initialized before SetupListener, which
        // reads its streams.
        _testClient = _environment.CreateTestClient();
        _testClient.Initialize(_networkConfigLoader.CreateClientConfig());
        SetupListener();
    }

    public void SetupListener()
    {
        // Needs the client made by Initialize; the null-forgiving operator only silences the
        // compiler.
        var client = _testClient!;
        client.OnNotifyDisconnect
            .Subscribe(this, static (_, self) => self.Logger.LogInformation("disconnect testClient (socket.id)={PlayerId}", self._testClient!.PlayerId))
            .AddTo(_subscriptions);
        // The hand is drawn when the wait ends, not when the notice arrives. With the default
        // settings that is 60 seconds after the pairing.
        client.OnNotifyReadyRandomMatch
            .Subscribe(this, static (_, self) => self.After(self.requestCommandTimeMergin,
                () => self._testClient!.RequestCommand(JankenAI.SelectRandomJankenCommand())))
            .AddTo(_subscriptions);
        client.OnNotifyReadyCommand.Subscribe(this, static (result, self) => self.OnResult(result)).AddTo(_subscriptions);

        // The server serves matching only to registered players, so the request waits for the acceptance.
        client.ObservableResponseAddNewPlayer
            .Where(static code => code == 0)
            .Subscribe(this, static (_, self) => self._testClient!.RequestRandomMatching())
            .AddTo(_subscriptions);
    }

    public void ChangeState(AutoClientState state) => _autoClientState = state;

    public static string ToStringResult(TestClient.Result result) =>
        "result selfCommand=" + result.selfCommand + ", otherCommand=" + result.otherCommand;

    public void Dispose()
    {
        // Timers go first so that no delayed action can reach a disposed session client. The
        // client may still be null when Step has not run far enough.
        foreach (var timer in _timers) timer.Dispose();
        _timers.Clear();
        _subscriptions.Dispose();
        _testClient?.Dispose();
    }

    /// <summary>
    /// Only the registration is sent here. An answer of 0 leads to the random-match request through
    /// the subscription in SetupListener; with any other code the client stays idle.
    /// </summary>
    private void StartMatching() => _testClient!.RequestAddNewPlayer();

    private void OnResult(TestClient.Result result)
    {
        Logger.LogInformation("AutoClient result = {Result}", ToStringResult(result));
        // The exchange is counted when the client leaves, not when the result arrives, so a client
        // disposed during this wait adds nothing to ResultCount.
        After(requestLeaveRoomMergin, () =>
        {
            _autoTestResultData.ResultCount++;
            _testClient!.RequestLeaveMatchingRoom();
            Logger.LogInformation("AutoTestResult ResultCount={ResultCount}", _autoTestResultData.ResultCount);
        });
    }

    // One-shot timers on the game's clock: they fire on the main thread and keep running whatever the state.
    private void After(float seconds, Action action)
    {
        // The infinite period makes the timer fire once. The action travels as the timer's state,
        // which lets the callback be static.
        var timer = _environment.Time.CreateTimer(static state => ((Action)state!)(), action, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        _timers.Add(timer);
    }
}
