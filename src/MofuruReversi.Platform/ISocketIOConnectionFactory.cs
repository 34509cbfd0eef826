namespace MofuruReversi.Platform;

/// <summary>Makes Socket.IO connections; tests of dialogs replace it with a fake.</summary>
public interface ISocketIOConnectionFactory
{
    /// <summary>
    /// A new connection to <paramref name="serverUri"/> (scheme, host and port, no path). It
    /// opens when its first namespace is connected. An address that is not an absolute http or
    /// https URI gives a connection that never opens.
    /// </summary>
    ISocketIOConnection Create(string serverUri);
}
