namespace FuseParty.Host.Web;

/// <summary>
/// One GET in flight. It finishes on a worker thread; the main loop polls <see cref="IsDone"/> once a
/// frame and then reads <see cref="Error"/> (empty on success) and <see cref="Text"/>.
/// </summary>
public sealed class WebRequest
{
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Why the request failed, or empty when the reply arrived whole with a success status.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Where a redirect away from the server would have sent the request, when one was refused.</summary>
    public string? RefusedRedirect { get; private set; }

    /// <summary>The reply body as text; empty when the request failed.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Completes when the request is done; for hosts and tests that wait on it.</summary>
    public Task Finished => _finished.Task;

    internal void Succeed(string text)
    {
        Text = text;
        _done = true;
        _finished.TrySetResult();
    }

    internal void RefuseRedirect(string address)
    {
        RefusedRedirect = address;
        Fail("a redirect to another server was refused");
    }

    internal void Fail(string error)
    {
        Error = string.IsNullOrEmpty(error) ? "request failed" : error;
        _done = true;
        _finished.TrySetResult();
    }
}
