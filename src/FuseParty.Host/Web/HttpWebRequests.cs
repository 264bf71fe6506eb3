using System.Net;
using System.Text;

namespace FuseParty.Host.Web;

/// <summary>
/// Web requests over HTTP. Only http and https addresses are fetched. Every request has a deadline for
/// the whole exchange, body included, so a reply that never ends fails instead of hanging; a body
/// longer than <see cref="MaxReplyBytes"/> fails; a status outside 2xx fails, as the game reads no
/// status of its own; redirects are followed a few times, only on the server first asked (its host and
/// port, or from http to https on the same host), and a loop fails.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    public const int DefaultMaxReplyBytes = 1 << 20;
    public const int MaxRedirects = 5;

    // Made at the first http fetch: with no server set the game never fetches, and the client and
    // its handler would load the runtime's whole HTTP stack into memory for nothing.
    private readonly Lazy<HttpClient> _client = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly object _gate = new();
    private readonly List<Task> _inFlight = new();

    public HttpWebRequests(TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        Timeout = timeout ?? DefaultTimeout;
        MaxReplyBytes = maxReplyBytes;
    }

    public TimeSpan Timeout { get; }
    public int MaxReplyBytes { get; }

    /// <summary>Redirects followed for one request; one more fails.</summary>
    public int RedirectsFollowed => MaxRedirects;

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

    public void Dispose()
    {
        if (_client.IsValueCreated)
        {
            _client.Value.Dispose();
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Followed here, not by the handler, which would go wherever a server sends it.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
        };
        // The deadline below covers the body too; the client's own one would stop at the headers.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private async Task FetchAsync(WebRequest request)
    {
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            var origin = new Uri(request.Url, UriKind.Absolute);
            var address = origin;
            for (var hop = 0; ; hop++)
            {
                using var reply = await _client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                var code = (int)reply.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && reply.Headers.Location is { } location)
                {
                    if (hop == MaxRedirects)
                    {
                        request.Fail($"more than {MaxRedirects} redirects (HTTP {code})");
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!OnTheSameServer(origin, next))
                    {
                        request.RefuseRedirect(next.OriginalString);
                        return;
                    }
                    address = next;
                    continue;
                }
                await ReadReplyAsync(request, reply, deadline.Token).ConfigureAwait(false);
                return;
            }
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

    /// <summary>
    /// A redirect stays on the server the setting names: the same host and port, or from http to https
    /// on the same host. Anywhere else would let a server send the game's request to a third party.
    /// </summary>
    public static bool OnTheSameServer(Uri origin, Uri next)
    {
        if (!string.Equals(origin.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (next.Scheme == origin.Scheme)
        {
            return next.Port == origin.Port;
        }
        return origin.Scheme == Uri.UriSchemeHttp && next.Scheme == Uri.UriSchemeHttps
            && (next.IsDefaultPort || next.Port == origin.Port);
    }

    private async Task ReadReplyAsync(WebRequest request, HttpResponseMessage reply, CancellationToken token)
    {
        if (!reply.IsSuccessStatusCode)
        {
            var code = (int)reply.StatusCode;
            request.Fail(code is >= 300 and < 400
                ? $"HTTP {code} without a place to go"
                : $"HTTP {code} {reply.ReasonPhrase}");
            return;
        }
        if (reply.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
        {
            request.Fail($"reply of {declared} bytes is over the limit of {MaxReplyBytes}");
            return;
        }
        var body = await ReadCappedAsync(reply.Content, token).ConfigureAwait(false);
        if (body is null)
        {
            request.Fail($"reply is over the limit of {MaxReplyBytes} bytes");
            return;
        }
        // A byte order mark says how the text is written; it is not part of the text.
        var start = body.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        request.Succeed(Encoding.UTF8.GetString(body, start, body.Length - start));
    }

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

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
