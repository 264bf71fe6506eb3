using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace FuseParty.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the tests, on a socket of its own so that it can also
/// misbehave: hang mid-body, send far too much, redirect forever, drop the connection. Each request
/// is answered by <see cref="Handler"/> with the request target (path and query, as sent).
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    /// <param name="loopback">The loopback address to listen on: 127.0.0.1 unless a test needs a second host, such as 127.0.0.2.</param>
    public LocalHttpServer(Func<string, NetworkStream, CancellationToken, Task> handler, string loopback = "127.0.0.1")
    {
        var address = IPAddress.Parse(loopback);
        Assert.True(IPAddress.IsLoopback(address), "the tests' servers listen on loopback addresses only");
        _listener = new TcpListener(address, 0);
        Handler = handler;
        _listener.Start();
        BaseAddress = $"http://{loopback}:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>Connections accepted so far, whether or not they sent a request.</summary>
    public int Connections => _connections;

    private int _connections;

    public string BaseAddress { get; }
    public Func<string, NetworkStream, CancellationToken, Task> Handler { get; set; }

    /// <summary>The request targets received, in order.</summary>
    public ConcurrentQueue<string> Targets { get; } = new();

    /// <summary>A server that answers every request with 200 and <paramref name="body"/>.</summary>
    public static LocalHttpServer Replying(string body, string contentType = "application/json", string loopback = "127.0.0.1") =>
        new((_, stream, token) => Send(stream, 200, Encoding.UTF8.GetBytes(body), contentType, token), loopback);

    public static async Task Send(NetworkStream stream, int status, byte[] body, string contentType, CancellationToken token, string? extraHeaders = null)
    {
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadRequestTargetAsync(stream);
                if (target is null)
                {
                    return;
                }
                Targets.Enqueue(target);
                await Handler(target, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, or the test is over.
            }
        }
    }

    /// <summary>Reads the request head and returns its target ("/path?query"), or null when the client sent none.</summary>
    private async Task<string?> ReadRequestTargetAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                return null;
            }
            head.Append((char)one[0]);
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }
}
