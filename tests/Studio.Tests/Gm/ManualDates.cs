namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>A date source a test sets by hand.</summary>
public sealed class ManualDates(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
