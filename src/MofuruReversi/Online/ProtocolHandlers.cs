using System.Text.Json;
using MofuruReversi.Platform;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Online;

/// <summary>
/// Typed handler registration for the protocol's argument kinds. An argument of the wrong kind
/// is logged and dropped, so a bad packet never reaches the game.
/// </summary>
internal static class ProtocolHandlers
{
    public static void OnInteger(this ISocketIONamespace socket, string eventName, ILogger logger, Action<int> handler) =>
        socket.On(eventName, argument =>
        {
            if (RecordText.TryReadInteger(argument, out var value, out var error))
            {
                handler(value);
            }
            else
            {
                Dropped(logger, eventName, error, argument);
            }
        });

    public static void OnRecord<T>(this ISocketIONamespace socket, string eventName, ILogger logger, Action<T> handler)
        where T : class =>
        socket.On(eventName, argument =>
        {
            if (RecordText.TryRead<T>(argument, out var record, out var error))
            {
                handler(record);
            }
            else
            {
                Dropped(logger, eventName, error, argument);
            }
        });

    private static void Dropped(ILogger logger, string eventName, string error, JsonElement? argument) =>
        logger.LogWarning("dropped \"{Event}\": {Error}: {Argument}", eventName, error, argument is { } a ? SocketIO.SocketIOPacketCodec.Excerpt(a.GetRawText()) : "(none)");
}
