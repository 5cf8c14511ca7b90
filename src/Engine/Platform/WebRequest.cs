using System.Diagnostics.CodeAnalysis;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// One web request in flight. <see cref="IsDone"/> turns true, and <see cref="Completed"/> runs, on the
/// main thread inside the frame loop; a routine can yield the request to wait for it.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The abort source has no timer and no wait handle is ever asked of it, so it holds nothing to release.")]
public sealed class WebRequest : IRoutineAwaitable
{
    /// <summary>The <see cref="Error"/> of a request whose time-out passed before an answer came.</summary>
    public const string TimeoutError = "Request timeout";

    private readonly CancellationTokenSource _abort = new();
    private Action<WebRequest>? _completed;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request failed to get an answer (time-out, refused connection, TLS); null on an answer.</summary>
    public string? Error { get; private set; }

    public string Body { get; private set; } = "";

    /// <summary>Cancelled when the request was ended before its answer came; the transport stops the transfer.</summary>
    public CancellationToken Aborted => _abort.Token;

    /// <summary>Runs once when the request is done; a handler added after that runs at once.</summary>
    public event Action<WebRequest> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>
    /// Called on the main thread by the transport. An answer that comes after the request was ended
    /// (its time-out passed) is dropped.
    /// </summary>
    public void Complete(int statusCode, string? error, string body)
    {
        if (_abort.IsCancellationRequested)
            return;
        if (IsDone)
            throw new InvalidOperationException($"The request to {Url} is already complete.");
        Finish(statusCode, error, body);
    }

    /// <summary>Ends the request as timed out and tells the transport to stop; nothing happens when it is already done.</summary>
    internal void TimeOut()
    {
        if (IsDone)
            return;
        _abort.Cancel();
        Finish(0, TimeoutError, "");
    }

    private void Finish(int statusCode, string? error, string body)
    {
        StatusCode = statusCode;
        Error = error;
        Body = body;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
