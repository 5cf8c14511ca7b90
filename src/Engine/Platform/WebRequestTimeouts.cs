namespace ConvoyRush.Engine.Platform;

/// <summary>
/// The requests in flight that have a time-out, each with its deadline on the world's real-time
/// clock (<see cref="Timing.GameTime.UnscaledTime"/>), so a time-out follows the host's clock: the
/// window's real one, a test's manual one.
/// </summary>
internal sealed class WebRequestTimeouts
{
    private readonly List<(WebRequest Request, double Deadline)> _pending = [];

    public void Add(WebRequest request, double deadline) => _pending.Add((request, deadline));

    /// <summary>Ends the requests whose deadline has come and forgets the ones that are done.</summary>
    public void Tick(double now)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var (request, deadline) = _pending[i];
            if (!request.IsDone && now >= deadline)
                request.TimeOut();
            if (request.IsDone)
                _pending.RemoveAt(i);
        }
    }
}
