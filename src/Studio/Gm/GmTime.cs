using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Studio.Gm;

/// <summary>The current UTC time from the world's injected date source, so a test can move it.</summary>
internal static class GmTime
{
    public static DateTime UtcNow => ZolRuntime.World.Services.Dates.GetUtcNow().UtcDateTime;
}
