namespace MofuruReversi.Online.SocketIO;

/// <summary>What an <see cref="EngineIOSession"/> reports to its owner, from its own threads.</summary>
internal interface IEngineIOSessionListener
{
    /// <summary>One Engine.IO message (a Socket.IO packet's text), in arrival order.</summary>
    void OnMessage(EngineIOSession session, string message);
}
