using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// A polling-only Engine.IO endpoint that says what a test tells it to: it accepts every
/// namespace the client asks for, then answers polls with the packets queued by the test.
/// For packets a real server never sends.
/// </summary>
public sealed class ScriptedEngineIOServer : IDisposable
{
    private const char Separator = '\u001e';
    private readonly HttpListener _listener;
    private readonly Channel<string> _toClient = Channel.CreateUnbounded<string>();
    private readonly CancellationTokenSource _stop = new();
    private CancellationTokenSource _session = new();

    public ScriptedEngineIOServer()
    {
        // A port found free may be taken by another process before the listener opens it: try another.
        for (int attempt = 0; ; attempt++)
        {
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }

            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/socket.io/");
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 4)
            {
                listener.Close();
            }
        }

        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>Every packet the client posted.</summary>
    public ConcurrentQueue<string> FromClient { get; } = new();

    /// <summary>Queues packets for the client's next poll, in one payload.</summary>
    public void Send(params string[] packets) => _toClient.Writer.TryWrite(string.Join(Separator, packets));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            string body;
            if (request.QueryString["sid"] is null)
            {
                // A new session: polls still held for the old one must not take its packets.
                var old = Interlocked.Exchange(ref _session, CancellationTokenSource.CreateLinkedTokenSource(_stop.Token));
                old.Cancel();
                body = "0{\"sid\":\"scripted\",\"upgrades\":[],\"pingInterval\":60000,\"pingTimeout\":60000,\"maxPayload\":100000}";
            }
            else if (request.HttpMethod == "POST")
            {
                using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                foreach (var packet in (await reader.ReadToEndAsync()).Split(Separator))
                {
                    FromClient.Enqueue(packet);
                    if (packet.StartsWith("40", StringComparison.Ordinal))
                    {
                        var nsp = packet.Length > 2 ? packet[2..].TrimEnd(',') + "," : "";
                        Send($"40{nsp}{{\"sid\":\"accepted{nsp.TrimEnd(',')}\"}}");
                    }
                }

                body = "ok";
            }
            else
            {
                body = await _toClient.Reader.ReadAsync(Volatile.Read(ref _session).Token);
            }

            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "text/plain; charset=UTF-8";
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            context.Response.Close();
        }
        catch (OperationCanceledException)
        {
            // Shutting down, or a poll of a session that was replaced.
            context.Response.Abort();
        }
    }
}
