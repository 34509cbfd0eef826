/*
 * Records each connection in creation order, so tests can count them and reach the newest.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Online.Fakes;

/// <summary>Hands out <see cref="FakeSocketIOConnection"/>s and keeps them for the test.</summary>
public sealed class FakeSocketIOConnectionFactory : ISocketIOConnectionFactory
{
    public List<FakeSocketIOConnection> Created { get; } = [];

    /// <summary>
    /// Throws while nothing has been created yet.
    /// </summary>
    public FakeSocketIOConnection Last => Created[^1];

    public ISocketIOConnection Create(string serverUri)
    {
        var connection = new FakeSocketIOConnection(serverUri);
        Created.Add(connection);
        return connection;
    }
}
