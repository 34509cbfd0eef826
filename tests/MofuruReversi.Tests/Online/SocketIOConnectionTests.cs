/*
 * Drives the Socket.IO client against loopback endpoints that send broken packets, close the
 * session or never answer, and against unusable addresses, checking events, state, logs and what
 * the client sent back. Tests usually start an endpoint, connect a probe to it, and wait for the
 * namespace accept before acting. Client callbacks run on a separate main thread, so tests read
 * the lists those callbacks fill through `Invoke` instead of locking. Polling with a time limit
 * covers work that finishes on other threads, while a fixed delay precedes checks that nothing
 * happened.
 */
using System.Net;
using System.Net.Sockets;
using MofuruReversi.Online.SocketIO;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Online.Support;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace MofuruReversi.Tests.Online;

/// <summary>The client's own guards, against endpoints that misbehave in ways the real server never does.</summary>
public sealed class SocketIOConnectionTests
{
    /// <summary>
    /// A ceiling on each wait, not an expected duration. It has to exceed the longest deliberate
    /// hold below, the 2 s for which `HoldingLogger` may block.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Malformed_packets_are_logged_and_dropped_and_a_throwing_handler_stops_nothing()
    {
        using var server = new ScriptedEngineIOServer();
        using var probe = new ConnectionProbe(server.Url);
        var delivered = new List<string>();
        probe.Main.Invoke(() =>
        {
            // Two handlers share one event and the faulty one is registered first, so the second
            // entry in the list proves that an exception does not end the dispatch.
            probe.Default.On("first", _ => throw new InvalidOperationException("a faulty handler"));
            probe.Default.On("first", _ => delivered.Add("first, second handler"));
            probe.Default.On("last", a => delivered.Add("last " + a!.Value.GetRawText()));
        });
        await probe.Accepted(1, Bound);

        // Valid events stand first and last with ten bad packets between them. Once "last" has
        // arrived, the packets before it have been dealt with, so the warnings can be counted
        // without a further wait.
        server.Send(
            "42[\"first\"]",
            "4x",
            "42{\"not\":\"an array\"}",
            "42[\"two\",1,2]",
            "42[\"connect\"]",
            "43[\"ack\"]",
            "451-[\"binary\",{\"_placeholder\":true,\"num\":0}]",
            "42/unknown,[\"elsewhere\"]",
            "bAQID",
            "9",
            "",
            "42[\"last\",7]");
        await Eventually.Until(() => probe.Main.Invoke(() => delivered.Count) == 2, Bound, "events around the bad packets", probe.Logs.Dump);

        Assert.Equal(["first, second handler", "last 7"], probe.Main.Invoke(() => delivered.ToList()));
        // One warning for each of the ten packets between "first" and "last", the empty one
        // included. A packet added to the script changes this number.
        Assert.Equal(10, probe.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("dropped", StringComparison.Ordinal)));
        Assert.Single(probe.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "handler of \"first\" failed");
        Assert.Empty(probe.Main.Escaped);
        Assert.Empty(probe.Of("disconnect"));
        Assert.Equal(SocketIOConnectionState.Open, probe.Connection.State);
    }

    [Fact]
    public async Task Emits_wait_for_the_namespace_accept_and_leaving_tells_the_server()
    {
        using var server = new ScriptedEngineIOServer();
        using var probe = new ConnectionProbe(server.Url);
        // Emitted without waiting for the accept, so the packet has to be kept until the namespace
        // may send.
        probe.Main.Invoke(() => probe.Default.Emit("early"));
        await probe.Accepted(1, Bound);
        await Eventually.Until(() => server.FromClient.Contains("42[\"early\"]"), Bound, "buffered emit sent");

        var disconnectsSeen = new List<string?>();
        probe.Main.Invoke(() =>
        {
            probe.Default.On(ISocketIONamespace.DisconnectEvent, a => disconnectsSeen.Add(a?.GetString()));
            probe.Default.Disconnect();
            // Raised before the handlers were dropped: a later event finds none.
            probe.Default.Emit("after leaving");
        });
        // "41" is an Engine.IO message (4) holding a Socket.IO disconnect (1). It is sent for the
        // default namespace alone, so the connection and the side namespace stay up.
        await Eventually.Until(() => server.FromClient.Contains("41"), Bound, "namespace disconnect sent");

        Assert.Equal(["io client disconnect"], probe.Main.Invoke(() => disconnectsSeen.ToList()));
        Assert.DoesNotContain("42[\"after leaving\"]", server.FromClient);
        Assert.Equal(SocketIOConnectionState.Open, probe.Connection.State);
        Assert.True(probe.Side.IsConnected);
    }

    [Fact]
    public async Task The_ping_deadline_and_the_reconnection_wait_run_on_the_given_clock()
    {
        // The scripted server pings every 60 s with a 60 s time-out: the deadline is 120 s.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        using var server = new ScriptedEngineIOServer();
        using var probe = new ConnectionProbe(server.Url, time: time, random: () => 0.0);
        await probe.Accepted(1, Bound);

        // The fake clock has not moved since the start, so this brings it to 119 s, one second
        // short of the deadline.
        time.Advance(TimeSpan.FromSeconds(119));
        // Real time, which does not move the fake clock: it gives the client's threads a chance to
        // report a loss too early.
        await Task.Delay(200);
        Assert.Empty(probe.Of("disconnect"));

        time.Advance(TimeSpan.FromSeconds(1));
        await probe.Disconnected(1, Bound);
        Assert.Equal("ping timeout", probe.Of("disconnect")[0].Detail);
        // The wait must be scheduled before the clock moves again. Otherwise it would start from
        // the later time, and 999 ms + 1 ms would not complete it.
        await Eventually.Until(() => probe.Of("attempt").Count == 1, Bound, "first wait scheduled");
        Assert.Equal("1000", probe.Of("attempt")[0].Detail);

        time.Advance(TimeSpan.FromMilliseconds(999));
        await Task.Delay(300);
        Assert.Single(probe.Of("connect"));

        time.Advance(TimeSpan.FromMilliseconds(1));
        await probe.Accepted(2, Bound);
        Assert.Equal(SocketIOConnectionState.Open, probe.Connection.State);
    }

    [Fact]
    public async Task A_handshake_that_never_answers_times_out_and_is_retried()
    {
        // Nothing accepts from this listener. The system still completes the TCP connection, so
        // the client gets no refusal and only its own time-out can end the attempt.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Port 0 lets the system choose, so the real number is known only after `Start`.
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        // With equal delay and maximum and no random spread, each wait is exactly 100 ms, which
        // makes the times below predictable.
        var options = new SocketIOOptions
        {
            Timeout = TimeSpan.FromMilliseconds(300),
            ReconnectionDelay = TimeSpan.FromMilliseconds(100),
            ReconnectionDelayMax = TimeSpan.FromMilliseconds(100),
            RandomizationFactor = 0,
        };
        using var probe = new ConnectionProbe($"http://127.0.0.1:{port}", options);
        Assert.Equal(SocketIOConnectionState.Opening, probe.Connection.State);

        await Eventually.Until(() => probe.Of("attempt").Count >= 2, Bound, "two attempts timed out", probe.Logs.Dump);

        var attempts = probe.Of("attempt");
        // The ceilings leave room for a busy machine and still tell 300 ms from the 20 s default.
        Assert.InRange(attempts[0].At.TotalMilliseconds, 280, 4000);
        // One wait plus one more time-out: 100 + 300 = 400 ms, less 20 ms of tolerance.
        Assert.InRange((attempts[1].At - attempts[0].At).TotalMilliseconds, 380, 4000);
        Assert.Contains(probe.Logs.Lines, l => l.Message.EndsWith("failed: no handshake within 300 ms", StringComparison.Ordinal));
        Assert.Empty(probe.Of("connect"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1:21")]
    [InlineData("127.0.0.1:3000")]
    public async Task A_connection_without_a_server_address_stays_opening(string address)
    {
        using var probe = new ConnectionProbe(address);

        await Task.Delay(200);

        Assert.Equal(SocketIOConnectionState.Opening, probe.Connection.State);
        Assert.Empty(probe.All);
        // The single error also shows that a bad address is reported once and not retried.
        Assert.Single(probe.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Closing_is_final()
    {
        using var server = new ScriptedEngineIOServer();
        using var probe = new ConnectionProbe(server.Url);
        await probe.Accepted(1, Bound);

        probe.Connection.Close();
        await probe.Disconnected(1, Bound);
        await Eventually.Until(() => server.FromClient.Contains("1"), Bound, "close packet sent");

        Assert.Equal(SocketIOConnectionState.Closed, probe.Connection.State);
        Assert.False(probe.Connection.Connect("/").IsConnected);
        // An attempt is recorded when its wait is scheduled, not when it ends, so 300 ms is enough
        // although the default first wait is longer.
        await Task.Delay(300);
        Assert.Empty(probe.Of("attempt"));
    }
    [Fact]
    public async Task A_lost_session_reads_as_not_open_inside_the_disconnect_handler()
    {
        using var server = new ScriptedEngineIOServer();
        using var main = new MainThread();
        using var logs = new LogCapture();
        // Locals are disposed in reverse order, so the connection goes before the event, the logs
        // and the main thread it uses.
        using var handled = new ManualResetEventSlim();
        // The reader thread is held at its "connection lost" line until the handler has run, so
        // the handler always runs in the gap where a state set too late would still read Open.
        var logger = new HoldingLogger(logs.For<SocketIOConnection>(), "connection lost", handled);
        using var connection = new SocketIOConnection(server.Url, main.Context, logger);
        var seen = new List<SocketIOConnectionState>();
        var accepted = 0;
        main.Invoke(() =>
        {
            var socket = connection.Connect("/");
            socket.On(ISocketIONamespace.ConnectEvent, _ => accepted++);
            socket.On(ISocketIONamespace.DisconnectEvent, _ =>
            {
                // The state is recorded before the event is set, so it is read while the reader
                // thread is still held.
                seen.Add(connection.State);
                handled.Set();
            });
        });
        await Eventually.Until(() => main.Invoke(() => accepted) == 1, Bound, "namespace accepted", logs.Dump);

        // "1" is the Engine.IO close packet: the server ends the session while the client still
        // wants it.
        server.Send("1");
        await Eventually.Until(() => main.Invoke(() => seen.Count) == 1, Bound, "disconnect handled", logs.Dump);

        Assert.NotEqual(SocketIOConnectionState.Open, Assert.Single(main.Invoke(() => seen.ToList())));
    }

    /// <summary>
    /// Blocks the thread that logs a message starting with `holdAt` until `release` is set, then
    /// passes the entry on to `inner`.
    /// </summary>
    private sealed class HoldingLogger(ILogger<SocketIOConnection> inner, string holdAt, ManualResetEventSlim release) : ILogger<SocketIOConnection>
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => inner.BeginScope(state);

        /// <summary>
        /// Reports each level as enabled, so a caller that checks first does not skip the line to
        /// hold at.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var message = formatter(state, exception);
            // The 2 s limit lets the thread go on if the handler cannot run until this call
            // returns. The test then ends with an assertion instead of hanging.
            if (message.StartsWith(holdAt, StringComparison.Ordinal)) release.Wait(TimeSpan.FromSeconds(2));
            inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
