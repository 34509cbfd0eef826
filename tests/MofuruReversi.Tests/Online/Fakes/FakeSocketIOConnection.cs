/*
 * Stands in for a Socket.IO connection without any network: state changes only when a test sets it
 * or the connection is closed.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Online.Fakes;

/// <summary>A connection whose state a test sets and whose namespaces are <see cref="FakeSocketIONamespace"/>s.</summary>
public sealed class FakeSocketIOConnection(string serverUri) : ISocketIOConnection
{
    public string ServerUri { get; } = serverUri;

    public SocketIOConnectionState State { get; set; } = SocketIOConnectionState.Opening;

    public string? EngineId { get; set; }

    public Dictionary<string, FakeSocketIONamespace> Namespaces { get; } = new(StringComparer.Ordinal);

    public bool IsClosed { get; private set; }

    /// <summary>
    /// Throws KeyNotFoundException for a namespace that nothing has connected to.
    /// </summary>
    public FakeSocketIONamespace this[string nsp] => Namespaces[nsp];

    public ISocketIONamespace Connect(string nsp)
    {
        // A repeated connect returns the same socket, so its handlers and recorded emits are kept.
        if (!Namespaces.TryGetValue(nsp, out var socket))
        {
            Namespaces[nsp] = socket = new FakeSocketIONamespace(nsp);
        }

        return socket;
    }

    public void Close()
    {
        IsClosed = true;
        State = SocketIOConnectionState.Closed;
    }

    public void Dispose() => Close();
}
