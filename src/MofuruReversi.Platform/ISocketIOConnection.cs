namespace MofuruReversi.Platform;

/// <summary>
/// One Socket.IO connection (one Engine.IO session at a time, re-established on loss) that
/// carries any number of namespaces. Every handler of its namespaces runs on the game's main
/// thread.
/// </summary>
public interface ISocketIOConnection : IDisposable
{
    /// <summary>The connection's state; safe to read from any thread.</summary>
    SocketIOConnectionState State { get; }

    /// <summary>The "sid" of the current Engine.IO handshake; null before the first one.</summary>
    string? EngineId { get; }

    /// <summary>
    /// Connects the namespace <paramref name="nsp"/> (e.g. "/") and returns its socket; the first
    /// namespace also starts opening the connection. Asking again for a namespace that is still
    /// in use returns the same socket.
    /// </summary>
    ISocketIONamespace Connect(string nsp);

    /// <summary>Ends the connection for good: no reconnection, every namespace disconnected.</summary>
    void Close();
}
