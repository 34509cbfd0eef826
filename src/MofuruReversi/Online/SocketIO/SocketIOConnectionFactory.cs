/*
 * Holds what its connections have in common, so a caller supplies only the server address; each
 * Create call builds a separate connection around the same context, logger factory, options and
 * clock.
 */
using MofuruReversi.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace MofuruReversi.Online.SocketIO;

/// <summary>Makes <see cref="SocketIOConnection"/>s that deliver their events on the game's main thread.</summary>
public sealed class SocketIOConnectionFactory : ISocketIOConnectionFactory
{
    private readonly SynchronizationContext _mainThread;
    private readonly ILoggerFactory _loggerFactory;
    private readonly SocketIOOptions _options;
    private readonly TimeProvider _time;

    public SocketIOConnectionFactory(
        SynchronizationContext mainThread,
        ILoggerFactory? loggerFactory = null,
        SocketIOOptions? options = null,
        TimeProvider? timeProvider = null)
    {
        _mainThread = mainThread;
        // Without the optional arguments, log output is discarded, the default options apply and
        // time comes from the system clock.
        _loggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        _options = options ?? new SocketIOOptions();
        _time = timeProvider ?? TimeProvider.System;
    }

    public ISocketIOConnection Create(string serverUri) =>
        new SocketIOConnection(serverUri, _mainThread, _loggerFactory.CreateLogger<SocketIOConnection>(), _options, _time);
}
