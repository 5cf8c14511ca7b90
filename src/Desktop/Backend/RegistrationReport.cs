using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop.Backend;

/// <summary>
/// Tells the log how the registration went: the player id once the backend took it, and once that it
/// did not answer (the game then plays on its stored settings while the client keeps retrying).
/// </summary>
internal static class RegistrationReport
{
    public static void Follow(ILogSink log, GmConnection backend)
    {
        if (backend.TrackerUrl.Length == 0)
        {
            log.Info("Running without a GM server: the game plays on its stored settings.");
            return;
        }
        var toldFailure = false;
        ZolGm.StatusChanged += status =>
        {
            if (status == InitializationStatus.Initialized)
            {
                log.Info($"Registered with the GM server at {backend.TrackerUrl}: player id {ZolGm.PlayerId.ToString(CultureInfo.InvariantCulture)}.");
            }
            else if (status == InitializationStatus.Failed && !toldFailure)
            {
                toldFailure = true;
                log.Warning($"The GM server at {backend.TrackerUrl} did not take the registration; the game plays on its stored settings and the client retries every {ZolGm.RetryIntervalInSeconds} seconds.");
            }
        };
    }
}
