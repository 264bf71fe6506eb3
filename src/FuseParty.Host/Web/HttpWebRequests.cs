using System.Net;
using System.Text;

namespace FuseParty.Host.Web;

/// <summary>
/// Web requests over HTTP. Only http and https addresses are fetched. Every request has a deadline for
/// the whole exchange, body included, so a reply that never ends fails instead of hanging; a body
/// longer than <see cref="MaxReplyBytes"/> fails; a status outside 2xx fails, as the game reads no
/// status of its own; redirects are followed a few times and a loop fails.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const int DefaultMaxReplyBytes = 1 << 20;
    public const int MaxRedirects = 5;

    private readonly SocketsHttpHandler _handler;
    private readonly HttpClient _client;
    private readonly object _gate = new();
    private readonly List<Task> _inFlight = new();

    public HttpWebRequests(TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        Timeout = timeout ?? DefaultTimeout;
        MaxReplyBytes = maxReplyBytes;
        _handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        // The deadline below covers the body too; the client's own one would stop at the headers.
        _client = new HttpClient(_handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public TimeSpan Timeout { get; }
    public int MaxReplyBytes { get; }

    /// <summary>Redirects followed for one request, as the handler was set up; one more fails.</summary>
    public int RedirectsFollowed => _handler.MaxAutomaticRedirections;

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!WebAddress.IsHttp(url))
        {
            // No server set gives a bare path here: nothing leaves the machine.
            request.Fail($"not an http or https address: '{url}'");
            return request;
        }
        var task = Task.Run(() => FetchAsync(request));
        lock (_gate)
        {
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
        return request;
    }

    /// <summary>Waits until every request started so far is done, up to <paramref name="limit"/>.</summary>
    public bool WaitForAll(TimeSpan limit)
    {
        Task[] pending;
        lock (_gate)
        {
            pending = _inFlight.ToArray();
        }
        return Task.WaitAll(pending, limit);
    }

    public void Dispose() => _client.Dispose();

    private async Task FetchAsync(WebRequest request)
    {
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            using var reply = await _client.GetAsync(new Uri(request.Url, UriKind.Absolute), HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                // The handler hands back the last redirect once it has followed as many as it may.
                var code = (int)reply.StatusCode;
                request.Fail(code is >= 300 and < 400
                    ? $"more than {MaxRedirects} redirects (HTTP {code})"
                    : $"HTTP {code} {reply.ReasonPhrase}");
                return;
            }
            if (reply.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
            {
                request.Fail($"reply of {declared} bytes is over the limit of {MaxReplyBytes}");
                return;
            }
            var body = await ReadCappedAsync(reply.Content, deadline.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail($"reply is over the limit of {MaxReplyBytes} bytes");
                return;
            }
            request.Succeed(Encoding.UTF8.GetString(body));
        }
        catch (OperationCanceledException)
        {
            request.Fail($"no complete reply within {Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            request.Fail(ex.Message);
        }
    }

    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return collected.ToArray();
            }
            if (collected.Length + read > MaxReplyBytes)
            {
                return null;
            }
            collected.Write(buffer, 0, read);
        }
    }
}
