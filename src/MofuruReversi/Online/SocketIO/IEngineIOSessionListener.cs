namespace MofuruReversi.Online.SocketIO;

/// <summary>What an <see cref="EngineIOSession"/> reports to its owner, from its own threads.</summary>
internal interface IEngineIOSessionListener
{
    /// <summary>One Engine.IO message (a Socket.IO packet's text), in arrival order.</summary>
    void OnMessage(EngineIOSession session, string message);

    /// <summary>Polling has been told to stop so that the WebSocket can take over.</summary>
    void OnTransportPaused(EngineIOSession session);

    /// <summary>The WebSocket carries the session from now on.</summary>
    void OnTransportUpgraded(EngineIOSession session);
}
