/*
 * Builds the online stack over a fake connection factory and exposes its parts, so a test can
 * raise server events on Socket and watch what the clients publish or emit. Subscriptions can be
 * made before or after Up.
 */
using MofuruReversi.Online;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online.Fakes;

/// <summary>The session client, both game clients and the facade over a fake connection.</summary>
public sealed class FakeOnline
{
    public FakeOnline(float rating = 1500)
    {
        // Factory and Logs are ready here because property initializers run before the constructor
        // body.
        var stack = new OnlineStack(Factory, 3000, rating, Logs);
        Config = stack.Config;
        TestClient = stack.TestClient;
        Reversi = stack.Reversi;
        Memory = stack.Memory;
        Facade = stack.Facade;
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
        // Initialize comes first: Connection and Socket throw until a connection and its "/"
        // namespace exist.
        Facade.Initialize();
        Connection.State = MofuruReversi.Platform.SocketIOConnectionState.Open;
        Connection.EngineId = "engine-1";
        Socket.Accept(sid);
        return this;
    }
}
