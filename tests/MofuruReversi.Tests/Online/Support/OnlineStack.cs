/*
 * Builds the client objects of one player around a single shared NetworkConfig that points at a
 * loopback port. The session client is created first because both game clients and the facade take
 * it. Construction only wires things up: the owner calls Facade.Initialize to begin and disposes
 * the clients itself.
 */
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>The online side of one game, wired as the main scene wires it: session client, game clients, facade.</summary>
public sealed class OnlineStack
{
    public OnlineStack(ISocketIOConnectionFactory factory, int port, float rating, LogCapture logs)
    {
        Config = new NetworkConfig
        {
            environment = NetworkConfig.Environment.Development,
            DevelopmentServerUrl = "127.0.0.1",
            DevelopmentServerPort = port,
            ReversiPlayerName = "ReversiPlayer",
            PlayerName = "MofuruPlayer",
        };
        // The rating is handed over as a callback, which here returns the same constructor value
        // on every call.
        TestClient = new TestClient(factory, Config, () => rating, logs.For<TestClient>());
        Reversi = new ReversiClient(TestClient, Config, logs.For<ReversiClient>());
        Memory = new MemoryClient(TestClient, Config, logs.For<MemoryClient>());
        Facade = new MofuruReversiClient(TestClient, Memory, Reversi, new NetworkConfigLoader(Config), logs.For<MofuruReversiClient>());
    }

    public NetworkConfig Config { get; }

    public TestClient TestClient { get; }

    public ReversiClient Reversi { get; }

    public MemoryClient Memory { get; }

    public MofuruReversiClient Facade { get; }
}
