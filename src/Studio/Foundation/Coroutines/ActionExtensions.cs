namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>Delayed calls written on the action itself.</summary>
public static class ActionExtensions
{
    /// <summary>Runs the action after <paramref name="time"/> seconds of real time, without override.</summary>
    public static void DoAfterGivenTime(this Action action, float time, string? key = null) =>
        CoroutineController.DoAfterGivenTime(time, action, key, overrideIfExists: false, ignoreTimeScale: true);
}
