using MofuruReversi.Online;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online.Fakes;

/// <summary>The session client, both game clients and the facade over a fake connection.</summary>
public sealed class FakeOnline
{
    public FakeOnline(float rating = 1500)
    {
        Config = new NetworkConfig
        {
            environment = NetworkConfig.Environment.Development,
            DevelopmentServerUrl = "127.0.0.1",
            DevelopmentServerPort = 3000,
            ReversiPlayerName = "ReversiPlayer",
            PlayerName = "MofuruPlayer",
        };
        TestClient = new TestClient(Factory, Config, () => rating, Logs.For<TestClient>());
        Reversi = new ReversiClient(TestClient, Config, Logs.For<ReversiClient>());
        Memory = new MemoryClient(TestClient, Config, Logs.For<MemoryClient>());
        Facade = new MofuruReversiClient(TestClient, Memory, Reversi, new NetworkConfigLoader(Config), Logs.For<MofuruReversiClient>());
    }

    public LogCapture Logs { get; } = new();

    public FakeSocketIOConnectionFactory Factory { get; } = new();

    public NetworkConfig Config { get; }

    public TestClient TestClient { get; }

    public ReversiClient Reversi { get; }

    public MemoryClient Memory { get; }

    public MofuruReversiClient Facade { get; }

    public FakeSocketIOConnection Connection => Factory.Last;

    public FakeSocketIONamespace Socket => Connection["/"];

    /// <summary>Brings everything up and lets the server accept the default namespace.</summary>
    public FakeOnline Up(string sid = "player-1")
    {
        Facade.Initialize();
        Connection.State = MofuruReversi.Platform.SocketIOConnectionState.Open;
        Connection.EngineId = "engine-1";
        Socket.Accept(sid);
        return this;
    }
}
