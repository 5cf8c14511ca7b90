using System.Collections;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// A routine step that waits, checked once a frame, until the predicate holds or the time-out has run
/// out; each check takes the frame's game (scaled) time off what remains.
/// </summary>
public sealed class WaitUntilWithTimeout(Func<bool> predicate, float timeout) : IEnumerator
{
    private readonly Func<bool> _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    private float _timeout = timeout;

    public object? Current => null;

    public bool MoveNext()
    {
        _timeout -= ZolRuntime.World.Time.DeltaTime;
        return !(_timeout <= 0f || _predicate());
    }

    public void Reset() => throw new NotSupportedException();
}
