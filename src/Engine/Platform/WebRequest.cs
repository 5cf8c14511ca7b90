using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Engine.Platform;

/// <summary>
/// One web request in flight. <see cref="IsDone"/> turns true, and <see cref="Completed"/> runs, on the
/// main thread inside the frame loop; a routine can yield the request to wait for it.
/// </summary>
public sealed class WebRequest : IRoutineAwaitable
{
    private Action<WebRequest>? _completed;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request failed to get an answer (time-out, refused connection, TLS); null on an answer.</summary>
    public string? Error { get; private set; }

    public string Body { get; private set; } = "";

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

    /// <summary>Called on the main thread by the transport.</summary>
    public void Complete(int statusCode, string? error, string body)
    {
        if (IsDone)
            throw new InvalidOperationException($"The request to {Url} is already complete.");
        StatusCode = statusCode;
        Error = error;
        Body = body;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
