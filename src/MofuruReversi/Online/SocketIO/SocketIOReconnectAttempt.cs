namespace MofuruReversi.Online.SocketIO;

/// <summary>A scheduled reconnection: the attempt number (from 1) and the wait before it.</summary>
public sealed record SocketIOReconnectAttempt(int Attempt, TimeSpan Delay);
