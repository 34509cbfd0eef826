namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// Connection options. The defaults are the ones the game uses; tests shorten them.
/// Reconnection has no attempt limit.
/// </summary>
public sealed record SocketIOOptions
{
    /// <summary>Request path of the Engine.IO endpoint.</summary>
    public string Path { get; init; } = "/socket.io/";

    /// <summary>Delay before the first reconnection attempt; doubles with every further one.</summary>
    public TimeSpan ReconnectionDelay { get; init; } = TimeSpan.FromMilliseconds(1000);

    /// <summary>Upper bound of a reconnection delay.</summary>
    public TimeSpan ReconnectionDelayMax { get; init; } = TimeSpan.FromMilliseconds(5000);

    /// <summary>Each delay is moved by up to this fraction of itself, at random, up or down.</summary>
    public double RandomizationFactor { get; init; } = 0.5;

    /// <summary>How long one attempt may take until the Engine.IO handshake has answered.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMilliseconds(20000);

    /// <summary>Whether to move from long-polling to WebSocket when the server offers it.</summary>
    public bool Upgrade { get; init; } = true;
}
