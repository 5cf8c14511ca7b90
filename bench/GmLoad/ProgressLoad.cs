using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Text.Json;
using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// Level-progress reports from as many players as there are clients, each report one record whose
/// seconds are the report's number (offset per run), so the stored rows show whether any report was
/// lost or stored twice.
/// </summary>
internal sealed class ProgressLoad(int gameId, string secretKey, int clients)
{
    private static int _runs;

    /// <summary>Registers one player per client through <paramref name="baseUrls"/> and returns their ids.</summary>
    public async Task<long[]> RegisterPlayersAsync(IReadOnlyList<string> baseUrls, string devicePrefix)
    {
        var run = await LoadRun.RunAsync(baseUrls.Select(GmEndpoints.Initialize.UrlUnder).ToList(), clients, clients, index => Form(
            (GmFields.Platform, "0"), (GmFields.Environment, "3"), (GmFields.DeviceId, $"{devicePrefix}-{index:D3}"), (GmFields.UserAge, "0"),
            (GmFields.Lang, "English"), (GmFields.DeviceModel, "Load PC"), (GmFields.DeviceOs, "Linux"), (GmFields.ClientVersion, "1.0"),
            (GmFields.RefSource, GmValues.NotIntegrated), (GmFields.AdjustId, GmValues.NotIntegrated)));
        return [.. run.Bodies.Select(body =>
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.GetProperty(GmAnswerMembers.PlayerId).GetInt64();
        })];
    }

    /// <summary>Posts <paramref name="count"/> reports round-robin over <paramref name="baseUrls"/>; the first report's seconds are returned with the figures.</summary>
    public async Task<(LoadFigures Run, int FirstSeconds)> SendAsync(IReadOnlyList<string> baseUrls, long[] players, int count)
    {
        var first = NextFirstSeconds();
        return (await LoadRun.RunAsync(baseUrls.Select(GmEndpoints.UpdatePlayerProgress.UrlUnder).ToList(), count, clients, ReportForm(players, first)), first);
    }

    /// <summary>Posts reports to one server for <paramref name="duration"/>.</summary>
    public async Task<(LoadFigures Run, int FirstSeconds)> SendForAsync(string baseUrl, long[] players, TimeSpan duration)
    {
        var first = NextFirstSeconds();
        return (await LoadRun.RunForAsync(GmEndpoints.UpdatePlayerProgress.UrlUnder(baseUrl), duration, clients, ReportForm(players, first)), first);
    }

    /// <summary>
    /// Each run's reports carry seconds of their own range, far apart enough for a minute of reports;
    /// as many runs as each record claims let them pass the server's bound of a day per run.
    /// </summary>
    private int NextFirstSeconds() => 10_000_000 * Interlocked.Increment(ref _runs);

    /// <summary>The form of report number i, its seconds counted from <paramref name="first"/>.</summary>
    public Func<int, FormUrlEncodedContent> ReportForm(long[] players, int first) => index => Form(
        (GmFields.PlayerId, players[index % players.Length].ToString(CultureInfo.InvariantCulture)),
        (GmFields.Progress, string.Create(CultureInfo.InvariantCulture,
            $$"""[{"stepName":"L{{index % 30 + 1:D3}}","stepCount":10000,"stepDuration":{{first + index}},"status":{{index % 2}}}]""")));

    /// <summary>Whether every report of a run was answered 200 and is stored exactly once; otherwise what went wrong.</summary>
    public static async Task<string?> CheckAsync(DbConnection database, LoadFigures run, int firstSeconds)
    {
        var count = run.Bodies.Length;
        await using var command = database.CreateCommand();
        command.CommandText = string.Create(CultureInfo.InvariantCulture,
            $"SELECT COUNT(*), COUNT(DISTINCT step_duration) FROM progress_reports WHERE step_duration >= {firstSeconds} AND step_duration < {firstSeconds + count}");
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        var (rows, distinct) = (Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture));
        var failed = run.Statuses.Count(status => status != HttpStatusCode.OK);
        return failed == 0 && rows == count && distinct == count
            ? null
            : $"{failed} failed answers, {count - distinct} reports lost, {rows - distinct} stored twice";
    }

    private FormUrlEncodedContent Form(params (string Name, string Value)[] fields) => new(
        new (string, string)[] { (GmFields.ClientApiVersion, GmValues.ClientApiVersion), (GmFields.SecretKey, secretKey), (GmFields.GameId, gameId.ToString(CultureInfo.InvariantCulture)) }
            .Concat(fields).Select(field => new KeyValuePair<string, string>(field.Item1, field.Item2)));
}
