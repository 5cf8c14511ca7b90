namespace ConvoyRush.Game.Flow;

/// <summary>
/// The backend controller's readiness hook, as the game flow waits on it at start-up: runs the
/// action once the backend client is ready (from its answer or its stored settings), at once when it
/// already is.
/// </summary>
public interface IBackendReadiness
{
    void DoAfterInitialized(Action action);
}

/// <summary>For a game started without any backend client: ready from the start.</summary>
public sealed class NoBackend : IBackendReadiness
{
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
    }
}
