/*
 * Runs the automatic test clients and a raw websocket probe in a game host that the tests step by
 * hand. Three tests use a fake connection factory, so simulated minutes pass without real waiting
 * and the test itself plays the server. The two tests on the real server tick the host in step
 * with the wall clock through RunFor and RunUntil, so that replies can arrive between frames.
 * StartAutoTest builds the host and loads the scene, and EmitRecorder sits between client and
 * connection to note what was sent. LogCapture supplies the rest of the evidence.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Online;
using MofuruReversi.Online.SocketIO;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Online.Fakes;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online;

/// <summary>The automatic test clients in a scene of their own, over fake connections and against the real server.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class AutoTestTests
{
    /// <summary>
    /// Shortened waits for the test that runs at wall-clock pace. With default settings the wait
    /// before a command alone takes about 60 seconds, which would overrun that test's 20-second
    /// bound.
    /// </summary>
    private static readonly AutoTestSettings Quick = new()
    {
        ClientMax = 2,
        TimeMergin = 0.05f,
        ClientTimeMergin = 0.1f,
        RequestCommandTimeMergin = 0.3f,
        RequestLeaveRoomMergin = 0.5f,
    };

    [Fact]
    public void Clients_start_one_per_interval_up_to_the_maximum_and_then_no_more_are_logged()
    {
        var logs = new LogCapture();
        var factory = new FakeSocketIOConnectionFactory();
        using var host = StartAutoTest(_ => factory, 3000, new AutoTestSettings { ClientMax = 3 }, logs);
        var test = AutoTestOf(host);

        // The default interval is one second: at 0.98 s there is no client yet, and at 1.03 s
        // there is exactly one.
        host.Run(TimeSpan.FromSeconds(0.98));
        Assert.Empty(test.AutoClients);
        host.Run(TimeSpan.FromSeconds(0.05));
        Assert.Single(test.AutoClients);
        // Twenty more seconds leave room for many further intervals, so a count that stays at
        // three shows the maximum at work and not a run that ended too early.
        host.Run(TimeSpan.FromSeconds(20));

        Assert.Equal(3, test.AutoClients.Count);
        // The logged number is the count before the new client joins, so three clients give 0, 1
        // and 2.
        Assert.Equal(["AutoClient Count=0", "AutoClient Count=1", "AutoClient Count=2"], logs.MessagesOf("AutoTest"));
        // Each client opened its own connection to the configured server.
        Assert.Equal(3, factory.Created.Count);
        // The expected address is put together from the development host in StartAutoTest and the
        // port passed to it.
        Assert.All(factory.Created, c => Assert.Equal("http://127.0.0.1:3000", c.ServerUri));
    }

    [Fact]
    public void A_client_that_is_never_paired_sends_nothing_after_its_match_request_and_a_repeated_notice_sends_again()
    {
        var logs = new LogCapture();
        var factory = new FakeSocketIOConnectionFactory();
        using var host = StartAutoTest(_ => factory, 3000, new AutoTestSettings { ClientMax = 1 }, logs);
        // The client appears after about one second. Before that the factory has created nothing
        // and factory.Last would throw.
        host.Run(TimeSpan.FromSeconds(1.1));
        var client = Assert.Single(AutoTestOf(host).AutoClients);
        var socket = factory.Last["/"];
        socket.Accept("auto-1");

        // This brings the clock to 3.0 s with nothing sent yet. The next 0.2 s take it past the
        // client's wait of about two seconds, and the registration goes out.
        host.Run(TimeSpan.FromSeconds(1.9));
        Assert.Empty(socket.Emitted);
        host.Run(TimeSpan.FromSeconds(0.2));
        Assert.Equal(["RequestAddNewPlayer"], socket.Emitted.Select(e => e.Event));
        // The answer "0" accepts the registration and lets the client go on to its match request;
        // the next test sends "1", which stops it.
        socket.Raise("ResponseAddNewPlayer", "0");
        // Half an hour of simulated time shows that the client neither times out nor repeats its
        // request while it waits for a partner.
        host.Run(TimeSpan.FromMinutes(30));

        Assert.Equal(AutoClient.AutoClientState.WaitResponseRandomMatching, client.State);
        Assert.Equal(["RequestAddNewPlayer", "RequestRandomMatch"], socket.Emitted.Select(e => e.Event));

        // No de-duplication: each ready notice starts its own wait for a command.
        socket.Raise("NotifyReadyRandomMatch");
        socket.Raise("NotifyReadyRandomMatch");
        // The wait for a command is about a minute: at 59 s the two earlier emits are still the
        // only ones, and at 60.1 s both waits have ended and given one command each.
        host.Run(TimeSpan.FromSeconds(59));
        Assert.Equal(2, socket.Emitted.Count);
        host.Run(TimeSpan.FromSeconds(1.1));
        var commands = socket.Emitted.Where(e => e.Event == "RequestCommand").Select(e => Command(e.Json!)).ToList();
        Assert.Equal(2, commands.Count);
        // InRange includes both ends, so Gu and Pa themselves are accepted.
        Assert.All(commands, c => Assert.InRange(c, JankenConstants.Gu, JankenConstants.Pa));
    }

    [Fact]
    public void A_refused_registration_never_asks_for_a_match()
    {
        var factory = new FakeSocketIOConnectionFactory();
        using var host = StartAutoTest(_ => factory, 3000, new AutoTestSettings { ClientMax = 1 }, new LogCapture());
        host.Run(TimeSpan.FromSeconds(1.1));
        var socket = factory.Last["/"];
        socket.Accept("auto-1");
        // Passes the two-second wait, so the registration has been sent before its refusal is
        // raised.
        host.Run(TimeSpan.FromSeconds(2.1));

        socket.Raise("ResponseAddNewPlayer", "1");
        host.Run(TimeSpan.FromSeconds(10));

        Assert.Equal(["RequestAddNewPlayer"], socket.Emitted.Select(e => e.Event));
    }

    [Fact]
    public async Task Two_clients_paired_on_the_real_server_each_play_one_exchange_and_leave_after_the_outcome()
    {
        using var server = await MatchServerProcess.StartAsync();
        var logs = new LogCapture();
        var recorder = new EmitRecorder();
        // The connection factory needs the synchronization context of the host's own loop, and the
        // host is only being built by this call. It is therefore taken from the service provider
        // when the delegate runs, not captured here.
        using var host = StartAutoTest(
            sp => recorder.Wrap(new SocketIOConnectionFactory(sp.GetRequiredService<GameHost>().Loop.SynchronizationContext, logs.Factory)),
            server.Port,
            Quick,
            logs);
        var test = AutoTestOf(host);

        await RunUntil(host, () => test.ResultData.ResultCount == 2, TimeSpan.FromSeconds(20), logs);
        // Long enough for a second exchange, if a client wrongly started one.
        await RunFor(host, TimeSpan.FromSeconds(1));

        Assert.Equal(2, test.AutoClients.Count);
        Assert.Equal(2, test.ResultData.ResultCount);
        string[] exchange = ["RequestAddNewPlayer", "RequestRandomMatch", "RequestCommand", "RequestLeaveMatchingRoom"];
        // The whole list is compared in order, so a second command, a repeated request or a leave
        // before the command would fail here.
        Assert.All(recorder.Sockets, s => Assert.Equal(exchange, s.Emitted));
        var results = logs.MessagesOf("AutoClient").Where(m => m.StartsWith("AutoClient result = result selfCommand=", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, results.Count);
        Assert.Equal(["AutoTestResult ResultCount=1", "AutoTestResult ResultCount=2"], logs.MessagesOf("AutoClient").Where(m => m.StartsWith("AutoTestResult", StringComparison.Ordinal)));
        // Each saw the other's command as its opponent's.
        var mine = recorder.Sockets.Select(s => s.Commands.Single()).ToList();
        // Single throws unless a client sent exactly one command. The two expected lines mirror
        // each other; if both clients chose the same command they are the same text and both
        // checks still hold.
        Assert.Contains($"AutoClient result = result selfCommand={mine[0]}, otherCommand={mine[1]}", results);
        Assert.Contains($"AutoClient result = result selfCommand={mine[1]}, otherCommand={mine[0]}", results);
    }

    [Fact]
    public async Task The_websocket_probe_logs_what_the_server_sends_sends_its_text_on_S_and_logs_the_close()
    {
        using var server = await MatchServerProcess.StartAsync();
        var logs = new LogCapture();
        using var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions { LoggerFactory = logs.Factory, RethrowComponentExceptions = true });
        // Asks for Engine.IO protocol 4 directly over websocket, without the HTTP polling that a
        // Socket.IO client may start with.
        var url = new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket");
        host.SceneManager.Register(new AutoTestSceneContent(autoClients: false, webSocketProbe: true, probeUrl: url));
        using (host.Enter()) host.SceneManager.LoadNow(AutoTestSceneContent.SceneName);

        // The server's first words on a raw connection: the Engine.IO open packet.
        await RunUntil(host, () => logs.MessagesOf("WSTestClient").Any(m => m.StartsWith("0{\"sid\"", StringComparison.Ordinal)), TimeSpan.FromSeconds(10), logs);
        // The key is only queued here; the frames that RunUntil ticks next let the probe read it
        // and send its text.
        host.Input.EnqueueKey(new KeyPress(GameKey.S));
        // The fixed text is no Engine.IO packet, so the server hangs up.
        await RunUntil(host, () => logs.MessagesOf("WSTestClient").Contains("Close"), TimeSpan.FromSeconds(10), logs);

        Assert.Equal(1, logs.MessagesOf("WSTestClient").Count(m => m == "Send a message"));
    }

    /// <summary>
    /// The rows cover zero, text that is no number, a negative value, NaN and infinity. The last
    /// two parse as floats, so a successful parse alone is not enough to accept a value. The error
    /// must name the full key, so that a bad entry can be found.
    /// </summary>
    [Theory]
    [InlineData("ClientMax", "0")]
    [InlineData("ClientMax", "many")]
    [InlineData("TimeMergin", "-1")]
    [InlineData("RequestCommandTimeMergin", "NaN")]
    [InlineData("RequestLeaveRoomMergin", "Infinity")]
    public void Settings_refuse_values_that_are_not_positive_numbers(string key, string value)
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection([new($"AutoTest:{key}", value)])
            .Build();

        var error = Assert.Throws<FormatException>(() => AutoTestSettings.Load(configuration));
        Assert.Contains($"AutoTest:{key}", error.Message, StringComparison.Ordinal);
    }

    private static GameHost StartAutoTest(
        Func<IServiceProvider, ISocketIOConnectionFactory> factory, int port, AutoTestSettings settings, LogCapture logs)
    {
        var config = new NetworkConfig
        {
            environment = NetworkConfig.Environment.Development,
            DevelopmentServerUrl = "127.0.0.1",
            DevelopmentServerPort = port,
            ReversiPlayerName = "ReversiPlayer",
            PlayerName = "AutoPlayer",
        };
        var host = GameApp.CreateHost(new GameAppOptions(), new GameHostOptions
        {
            LoggerFactory = logs.Factory,
            RethrowComponentExceptions = true,
            ConfigureAppServices = services =>
            {
                // This overload takes the delegate as a recipe that the container runs when the
                // connection factory is first resolved. The config and settings are registered as
                // finished instances.
                services.AddSingleton(factory);
                services.AddSingleton(config);
                services.AddSingleton(settings);
            },
        });
        host.SceneManager.Register(new AutoTestSceneContent(autoClients: true, webSocketProbe: false));
        // The scene is loaded before the host is returned, so callers can look up its components
        // without ticking first.
        using (host.Enter()) host.SceneManager.LoadNow(AutoTestSceneContent.SceneName);
        return host;
    }

    /// <summary>
    /// Single makes the lookup fail at once if the active scene holds no AutoTest or more than one.
    /// </summary>
    private static AutoTest AutoTestOf(GameHost host) => host.SceneManager.ActiveComponents<AutoTest>().Single();

    /// <summary>
    /// The argument is a JSON string that itself contains a JSON record, so it is decoded twice:
    /// "{\"command\":1}" becomes {"command":1}, and then 1.
    /// </summary>
    private static int Command(string json)
    {
        using var record = JsonDocument.Parse(JsonSerializer.Deserialize<string>(json)!);
        return record.RootElement.GetProperty("command").GetInt32();
    }

    // Frames on the manual clock at the pace of the wall clock, so the server's replies come in between.
    private static async Task RunFor(GameHost host, TimeSpan span)
    {
        var frame = TimeSpan.FromMilliseconds(16);
        // A span that is no multiple of 16 ms is rounded up to a whole frame: one second gives 63
        // frames.
        for (var t = TimeSpan.Zero; t < span; t += frame)
        {
            host.Tick(frame);
            await Task.Delay(frame);
        }
    }

    private static async Task RunUntil(GameHost host, Func<bool> done, TimeSpan bound, LogCapture logs)
    {
        var frame = TimeSpan.FromMilliseconds(16);
        var deadline = DateTime.UtcNow + bound;
        // The condition is tested before the deadline and before each tick, so one that already
        // holds costs no frame. The bound is wall-clock time, and on expiry the captured log goes
        // into the failure message.
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the automatic clients did not finish:\n" + logs.Dump());
            host.Tick(frame);
            await Task.Delay(frame);
        }
    }

    /// <summary>Passes every call to the real connection and keeps, per default-namespace socket, what was emitted.</summary>
    private sealed class EmitRecorder
    {
        private readonly ConcurrentQueue<RecordingSocket> _sockets = new();

        /// <summary>
        /// Copies the queue at each call, in the order the namespaces were connected, so the result
        /// does not grow while a test walks through it.
        /// </summary>
        public IReadOnlyList<RecordingSocket> Sockets => [.. _sockets];

        public ISocketIOConnectionFactory Wrap(ISocketIOConnectionFactory inner) => new Factory(inner, this);

        private sealed class Factory(ISocketIOConnectionFactory inner, EmitRecorder owner) : ISocketIOConnectionFactory
        {
            public ISocketIOConnection Create(string serverUri) => new Connection(inner.Create(serverUri), owner);
        }

        private sealed class Connection(ISocketIOConnection inner, EmitRecorder owner) : ISocketIOConnection
        {
            public SocketIOConnectionState State => inner.State;

            public string? EngineId => inner.EngineId;

            public ISocketIONamespace Connect(string nsp)
            {
                var socket = inner.Connect(nsp);
                // Other namespaces are handed back unwrapped, so each entry in Sockets stands for
                // one connect to the default namespace.
                if (nsp != TestClient.DefaultNamespace) return socket;
                var recording = new RecordingSocket(socket);
                owner._sockets.Enqueue(recording);
                return recording;
            }

            public void Close() => inner.Close();

            public void Dispose() => inner.Dispose();
        }
    }

    private sealed class RecordingSocket(ISocketIONamespace inner) : ISocketIONamespace
    {
        public List<string> Emitted { get; } = [];

        public List<int> Commands { get; } = [];

        public string Namespace => inner.Namespace;

        public string? Id => inner.Id;

        public bool IsConnected => inner.IsConnected;

        public void On(string eventName, Action<JsonElement?> handler) => inner.On(eventName, handler);

        public void Emit(string eventName)
        {
            // Noted before it is passed on, so the record keeps the order of the calls even if the
            // inner socket throws.
            Emitted.Add(eventName);
            inner.Emit(eventName);
        }

        public void Emit(string eventName, JsonNode argument)
        {
            Emitted.Add(eventName);
            // Only this event carries the command number, so only its argument is decoded;
            // Commands stays empty until a client plays.
            if (eventName == "RequestCommand") Commands.Add(Command(argument.ToJsonString()));
            inner.Emit(eventName, argument);
        }

        public void Disconnect() => inner.Disconnect();
    }
}
