using System.Collections;

namespace ConvoyRush.Game.Gameplay.Movement;

/// <summary>
/// Steps frame by frame until the pointer has moved far enough to count as a drag. It keeps no state
/// of its own, so one instance serves every drag, even while a stopped run is still winding down.
/// </summary>
internal sealed class JoystickWait(InputController input) : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => !input.JoystickEnabled;

    public void Reset() { }
}
