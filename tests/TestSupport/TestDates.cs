using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Tests.Support;

/// <summary>Dates that move only when the test moves them, or with the host's manual clock once <see cref="Follow"/> is set.</summary>
public sealed class TestDates : TimeProvider
{
    private readonly DateTimeOffset _start = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public TimeSpan Offset { get; set; }

    /// <summary>When set, seconds of the host's clock added to the date.</summary>
    public Func<double>? Follow { get; set; }

    public override DateTimeOffset GetUtcNow() => _start + Offset + TimeSpan.FromSeconds(Follow?.Invoke() ?? 0);

    /// <summary>Headless services whose dates come from <paramref name="dates"/>.</summary>
    public static PlatformServices Services(TestDates dates) => PlatformServices.Headless(dates: dates);
}
