using System.Text.Json.Serialization;

namespace ConvoyRush.GmServer.Report;

/// <summary>What the report shows of one game, from its stored installations and reports.</summary>
internal sealed record GameFigures(
    int GameId,
    IReadOnlyList<DayCount> Installations,
    Shown<LevelFunnelRow> Funnel,
    IReadOnlyList<SessionDay> SessionDays,
    IReadOnlyList<ImpressionRow> Impressions,
    IReadOnlyList<AbGroupRow> AbGroups,
    IReadOnlyList<QualityRow> QualityLevels,
    Shown<DesignEventRow> DesignEvents,
    IReadOnlyList<RetentionCohort> Retention,
    IReadOnlyList<ActivityDay> Activity)
{
    public int InstallationCount => Installations.Sum(day => day.Count);

    [JsonIgnore]
    public bool IsEmpty => Installations.Count == 0 && Funnel.Count == 0 && SessionDays.Count == 0
        && Impressions.Count == 0 && QualityLevels.Count == 0 && DesignEvents.Count == 0;
}

/// <summary>The first rows of a table that may have more, and how many it has in all.</summary>
internal sealed record Shown<T>(IReadOnlyList<T> Rows, long Total)
{
    [JsonIgnore]
    public int Count => Rows.Count;

    public bool IsCut => Total > Rows.Count;
}

/// <summary>
/// The players first seen on one UTC day, and how many came back (registered or reported) on the
/// day after and seven days after; null while that day has not come.
/// </summary>
internal sealed record RetentionCohort(DateOnly Day, long Players, long? ReturnedDay1, long? ReturnedDay7)
{
    public double? Day1Rate => Rate(ReturnedDay1);

    public double? Day7Rate => Rate(ReturnedDay7);

    private double? Rate(long? returned) => returned is { } count && Players > 0 ? (double)count / Players : null;
}

/// <summary>The players active on one UTC day and their registrations (game starts) that day.</summary>
internal sealed record ActivityDay(DateOnly Day, long ActivePlayers, long Sessions)
{
    public double SessionsPerPlayer => ActivePlayers == 0 ? 0 : (double)Sessions / ActivePlayers;
}

/// <summary>Installations first seen on one UTC day.</summary>
internal sealed record DayCount(DateOnly Day, int Count);

/// <summary>
/// One step of the level funnel. Progress records are merged per step and outcome before they are
/// sent, so runs and seconds are known per step and outcome, and the mean is over all runs.
/// </summary>
internal sealed record LevelFunnelRow(string StepName, long RunsFinished, long RunsWon, long TotalSeconds)
{
    public double MeanSeconds => RunsFinished == 0 ? 0 : (double)TotalSeconds / RunsFinished;
}

/// <summary>Active seconds received on one UTC day, from session records and legacy session reports.</summary>
internal sealed record SessionDay(DateOnly Day, long Seconds, long Reports);

/// <summary>Ad impressions of one network and format (legacy reports count by kind, with network "legacy").</summary>
internal sealed record ImpressionRow(string Network, string Format, long Count, double Revenue);

internal sealed record AbGroupRow(int? TestId, int? Group, long Players);

/// <summary>How many design events with one id the analytics collector stored, and from how many players.</summary>
internal sealed record DesignEventRow(string EventId, long Count, long Players);

internal sealed record QualityRow(int QualitySetting, long Reports, double MeanInitialFps, double MeanFinalFps);
