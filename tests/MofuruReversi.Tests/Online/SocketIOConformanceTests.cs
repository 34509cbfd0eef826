using System.Globalization;
using System.Text.Json.Nodes;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Online.Support;

namespace MofuruReversi.Tests.Online;

/// <summary>Our Socket.IO client against the real socket.io server of server/.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class SocketIOConformanceTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Opens_on_polling_upgrades_to_WebSocket_and_carries_both_namespaces()
    {
        using var server = await MatchServerProcess.StartAsync(logLevel: "debug");
        using var probe = new ConnectionProbe(server.Url);
        // The dialogs take every state but Open as a lost connection: the switch must not show.
        var states = new List<SocketIOConnectionState>();
        var sampler = Task.Run(async () =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!probe.Connection.IsWebSocket && clock.Elapsed < Bound)
            {
                var state = probe.Connection.State;
                if (states.Count == 0 || states[^1] != state)
                {
                    states.Add(state);
                }

                await Task.Yield();
            }

            states.Add(probe.Connection.State);
        });

        await probe.Accepted(1, Bound);
        await probe.Upgraded(Bound);
        await sampler;
        // The probe starts connecting before the sampler runs, so on a busy machine the polling
        // handshake can be done before the first sample: an Opening at the start is optional.
        Assert.Equal([SocketIOConnectionState.Open, SocketIOConnectionState.Open],
            states.SkipWhile(s => s == SocketIOConnectionState.Opening));
        var engineId = probe.Connection.EngineId;
        await Eventually.Until(() => server.ErrorLines.Contains($"[match-server] debug: {engineId} upgraded to websocket"), Bound,
            "the server saw the upgrade", () => string.Join('\n', server.ErrorLines));

        var answers = new List<int>();
        probe.Main.Invoke(() =>
        {
            probe.Default.On("ResponseReversiAddNewPlayer", a =>
            {
                lock (answers)
                {
                    answers.Add(probe.Main.IsCurrent ? a!.Value.GetInt32() : -100);
                }
            });
            probe.Default.Emit("RequestReversiAddNewPlayer", new JsonObject { ["version"] = "1", ["name"] = "Probe" });
        });
        await Eventually.Until(() => answers.Count == 1, Bound, "registration answered");

        Assert.Equal([0], answers);
        Assert.NotEqual(probe.Default.Id, probe.Side.Id);
        Assert.True(server.ErrorLines.Count(l => l.Contains(" connected", StringComparison.Ordinal)) == 1, "only the default namespace registers a player");
        Assert.Equal(0, probe.OffMainThread);
        Assert.DoesNotContain(probe.Logs.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    [Fact]
    public async Task Without_the_upgrade_polling_alone_answers_pings_and_carries_events()
    {
        using var server = await MatchServerProcess.StartAsync(environment: new Dictionary<string, string>
        {
            ["PING_INTERVAL"] = "250",
            ["PING_TIMEOUT"] = "500",
        });
        using var probe = new ConnectionProbe(server.Url, new MofuruReversi.Online.SocketIO.SocketIOOptions { Upgrade = false });
        await probe.Accepted(1, Bound);
        var sid = probe.Default.Id;

        // Many ping rounds: a missing pong would make the server drop the session within 750 ms.
        await Task.Delay(3000);
        var answers = 0;
        probe.Main.Invoke(() =>
        {
            probe.Default.On("ResponseReversiAddNewPlayer", _ => Interlocked.Increment(ref answers));
            probe.Default.Emit("RequestReversiAddNewPlayer", new JsonObject { ["version"] = "1", ["name"] = "Polling" });
        });
        await Eventually.Until(() => Volatile.Read(ref answers) == 1, Bound, "registration over polling");

        Assert.Empty(probe.Of("disconnect"));
        Assert.Equal(sid, probe.Default.Id);
        Assert.False(probe.Connection.IsWebSocket);
    }

    [Fact]
    public async Task A_frozen_server_is_a_lost_connection_once_pings_stop_past_the_time_out()
    {
        const int PingInterval = 400;
        const int PingTimeout = 300;
        using var server = await MatchServerProcess.StartAsync(environment: new Dictionary<string, string>
        {
            ["PING_INTERVAL"] = PingInterval.ToString(CultureInfo.InvariantCulture),
            ["PING_TIMEOUT"] = PingTimeout.ToString(CultureInfo.InvariantCulture),
        });
        using var probe = new ConnectionProbe(server.Url);
        await probe.Accepted(1, Bound);
        await probe.Upgraded(Bound);
        var firstSid = probe.Default.Id;

        // A freeze shorter than the deadline is no loss: pings and pongs keep the session.
        await Task.Delay(PingInterval);
        server.Pause();
        await Task.Delay(150);
        server.Resume();
        await Task.Delay(3 * PingInterval);
        Assert.Empty(probe.Of("disconnect"));
        Assert.Equal(firstSid, probe.Default.Id);

        var frozenAt = probe.Now;
        server.Pause();
        await probe.Disconnected(1, TimeSpan.FromSeconds(3));
        var lost = Assert.Single(probe.Of("disconnect"));
        Assert.Equal("ping timeout", lost.Detail);
        // The last ping came at most one interval before the freeze; the deadline is interval + time-out after it.
        Assert.InRange((lost.At - frozenAt).TotalMilliseconds, PingTimeout - 50, PingInterval + PingTimeout + 400);

        server.Resume();
        await probe.Accepted(2, Bound);
        AssertReconnectedOnSchedule(probe, lost.At);
        Assert.NotEqual(firstSid, probe.Default.Id);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_stopped_server_is_seen_at_once_and_retried_on_schedule_until_it_is_back(bool killed)
    {
        // Default pings (25 s): only the end of the connection can explain a quick detection.
        var server = await MatchServerProcess.StartAsync();
        try
        {
            using var probe = new ConnectionProbe(server.Url);
            await probe.Accepted(1, Bound);
            await probe.Upgraded(Bound);
            var firstSid = probe.Default.Id;

            var stoppedAt = probe.Now;
            if (killed)
            {
                await server.KillAsync();
            }
            else
            {
                // A clean shutdown closes the WebSocket with a close frame.
                await server.TerminateAsync();
            }

            await probe.Disconnected(1, TimeSpan.FromSeconds(2));
            var lost = Assert.Single(probe.Of("disconnect"));
            Assert.Contains(lost.Detail, killed ? new[] { "transport close", "transport error" } : ["transport close"]);
            Assert.InRange((lost.At - stoppedAt).TotalMilliseconds, 0, 2000);
            Assert.Equal(SocketIOConnectionState.Reconnecting, probe.Connection.State);
            if (killed)
            {
                // Stay away until an attempt has failed and a longer wait has begun.
                await Eventually.Until(() => probe.Of("attempt").Count >= 2, TimeSpan.FromSeconds(5), "second wait scheduled", probe.Logs.Dump);
                Assert.Contains(probe.Logs.Lines, l => l.Message.StartsWith("connection attempt to ", StringComparison.Ordinal));
            }

            var port = server.Port;
            server.Dispose();
            server = await MatchServerProcess.StartAsync(port);
            await probe.Accepted(2, TimeSpan.FromSeconds(12));

            AssertReconnectedOnSchedule(probe, lost.At);
            Assert.NotEqual(firstSid, probe.Default.Id);
            Assert.Equal(0, probe.OffMainThread);
        }
        finally
        {
            server.Dispose();
        }
    }

    /// <summary>
    /// Each wait lies in its band (1000 ms doubling, ±50 %, capped at 5000 ms), the attempts
    /// happened when their waits ran out, and the accept followed the last wait.
    /// </summary>
    private static void AssertReconnectedOnSchedule(ConnectionProbe probe, TimeSpan lostAt)
    {
        var accept = probe.Of("connect")[^1].At;
        var attempts = probe.Of("attempt").Where(a => a.At >= lostAt - TimeSpan.FromMilliseconds(50) && a.At <= accept).ToList();
        Assert.NotEmpty(attempts);
        var delays = attempts.Select(a => double.Parse(a.Detail!, CultureInfo.InvariantCulture)).ToList();
        for (var n = 0; n < delays.Count; n++)
        {
            var nominal = 1000 * Math.Pow(2, n);
            Assert.InRange(delays[n], Math.Min(nominal * 0.5, 5000), Math.Min(nominal * 1.5, 5000));
        }

        // A failed attempt takes a few milliseconds on an idle machine; the upper slack is for a
        // loaded one (the suite runs in parallel), the lower bound is what proves the schedule.
        var earliest = lostAt.TotalMilliseconds + delays.Sum();
        Assert.InRange(accept.TotalMilliseconds, earliest - 30, earliest + 1000 * delays.Count + 2000);
    }
}
