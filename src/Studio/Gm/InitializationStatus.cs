namespace ConvoyRush.Studio.Gm;

/// <summary>Where the backend registration stands; the values are fixed (there is no 4).</summary>
public enum InitializationStatus
{
    Failed = -1,
    NotStarted = 0,
    Initializing = 1,
    RetryingToSolveConnectionProblems = 2,
    WaitingToConnectInternet = 3,
    Initialized = 5,
}
