namespace MofuruReversi.Platform;

/// <summary>State of the one Socket.IO connection to the match server.</summary>
public enum SocketIOConnectionState
{
    /// <summary>Created; nothing has been opened yet.</summary>
    Initial = 0,

    /// <summary>The first connection attempt is under way.</summary>
    Opening = 1,

    /// <summary>The Engine.IO session is up and carries packets.</summary>
    Open = 2,

    /// <summary>
    /// The connection is held without traffic. Counts as not connected. The Socket.IO client
    /// does not enter it (a move from polling to WebSocket stays Open); a port may.
    /// </summary>
    Paused = 3,

    /// <summary>The connection was lost or an attempt failed; the next attempt is pending or running.</summary>
    Reconnecting = 4,

    /// <summary>Closed by the client; it never opens again.</summary>
    Closed = 5,
}
