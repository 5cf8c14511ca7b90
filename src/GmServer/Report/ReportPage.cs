/*
 * Builds the report page from figures already read, holding no state between calls: Render opens
 * one StringBuilder, Game appends a section to it for each game that has data, and Render closes
 * the document. Within a section, rows become arrays of plain strings through the formatting
 * helpers (Number, Decimal, Percent, Count, Fps, Date), and Table escapes them as it writes. The
 * helpers use the invariant culture, so the text doesn't depend on the server's locale. Absent
 * values get words of their own instead of a zero, and Cut adds a note where the query's row limit
 * left rows out.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// The studio's report as one HTML page, drawn on the server: tables and an inline SVG bar chart, no
/// script. Every stored text is HTML-escaped where it is written.
/// </summary>
internal static class ReportPage
{
    public const string NoData = "no data yet";
    public const string FinishedColor = "#4a78c2";
    public const string WonColor = "#2ea44f";

    public const string Day1Color = "#d9822b";
    public const string Day7Color = "#8e5bb5";

    /// <summary>
    /// Stays inline because the Content-Security-Policy that ReportEndpoint sends allows inline
    /// styles and nothing else; a linked stylesheet, font or image would be blocked by the browser.
    /// </summary>
    private const string Style = """
        body{font-family:sans-serif;margin:2em;color:#1d232a;background:#fff}
        table{border-collapse:collapse;margin:.5em 0 1.5em}
        th,td{border:1px solid #c9d1d9;padding:.25em .6em;text-align:right}
        th:first-child,td:first-child{text-align:left}
        th{background:#f0f3f6}
        .empty{color:#6a737d;font-style:italic}
        """;

    public static string Render(IReadOnlyList<GameFigures> games, DateTimeOffset now)
    {
        var html = new StringBuilder();
        // The offset of the given time doesn't matter: 14:30 +02:00 is shown as "12:30 UTC".
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>GM report</title><style>")
            .Append(Style).Append("</style></head><body><h1>GM report</h1><p>As of ")
            .Append(Text(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))).Append("</p>");
        // All is also true of an empty list, so a server with no games shows the same line as one
        // whose games are all empty.
        if (games.All(game => game.IsEmpty))
            html.Append("<p class=\"empty\">").Append(NoData).Append("</p>");
        foreach (var game in games.Where(game => !game.IsEmpty))
            Game(html, game);
        return html.Append("</body></html>").ToString();
    }

    private static void Game(StringBuilder html, GameFigures game)
    {
        html.Append("<section><h2>Game ").Append(game.GameId).Append("</h2>");

        html.Append("<h3>Installations</h3><p>").Append(game.InstallationCount).Append(" installations</p>");
        // Max throws on an empty sequence, so the chart needs this guard; Table handles an empty
        // list itself.
        if (game.Installations.Count > 0)
        {
            SvgBarChart.Append(html, "Installations per day", [new("installations", FinishedColor, value => Number((long)value))],
                [.. game.Installations.Select(day => new SvgBarChart.Row(Date(day.Day), Number(day.Count), [day.Count]))],
                game.Installations.Max(day => day.Count), overlaid: true);
        }
        Table(html, ["First seen", "Installations"], game.Installations.Select(day => new[] { Date(day.Day), Number(day.Count) }));

        html.Append("<h3>Retention</h3>");
        if (game.Retention.Count > 0)
        {
            // A rate that is still null is drawn as 0, and only the row's text tells the two
            // apart: of 4 players first seen yesterday with 1 back today, the text is "25.0% / not
            // yet" and the values are 0.25 and 0. The bars aren't overlaid because a player may
            // return on day 7 without day 1, so neither share contains the other. No share exceeds
            // 1, as returning players are counted among the cohort's own.
            SvgBarChart.Append(html, "Retention per cohort",
                [new("day-1 retention", Day1Color, Percent), new("day-7 retention", Day7Color, Percent)],
                [.. game.Retention.Select(cohort => new SvgBarChart.Row(Date(cohort.Day),
                    $"{Percent(cohort.Day1Rate)} / {Percent(cohort.Day7Rate)}", [cohort.Day1Rate ?? 0, cohort.Day7Rate ?? 0]))],
                1, overlaid: false);
        }
        Table(html, ["First seen", "Players", "Back on day 1", "Day-1 retention", "Back on day 7", "Day-7 retention"],
            game.Retention.Select(cohort => new[]
            {
                Date(cohort.Day), Number(cohort.Players), Count(cohort.ReturnedDay1), Percent(cohort.Day1Rate), Count(cohort.ReturnedDay7), Percent(cohort.Day7Rate),
            }));

        html.Append("<h3>Players per day</h3>");
        Table(html, ["Day", "Active players", "Sessions", "Sessions per player"],
            game.Activity.Select(day => new[] { Date(day.Day), Number(day.ActivePlayers), Number(day.Sessions), Decimal(day.SessionsPerPlayer) }));

        html.Append("<h3>Level funnel</h3>");
        if (game.Funnel.Count == 0)
            html.Append("<p class=\"empty\">").Append(NoData).Append("</p>");
        else
        {
            // RunsWon sums the won part of the counts that RunsFinished sums, so the won bar can
            // lie over the finished one and the maximum is taken from RunsFinished alone.
            SvgBarChart.Append(html, "Level funnel", [new("runs finished", FinishedColor, value => Number((long)value)), new("runs won", WonColor, value => Number((long)value))],
                [.. game.Funnel.Rows.Select(row => new SvgBarChart.Row(row.StepName, $"{Number(row.RunsWon)} / {Number(row.RunsFinished)}", [row.RunsFinished, row.RunsWon]))],
                game.Funnel.Rows.Max(row => row.RunsFinished), overlaid: true);
        }
        Table(html, ["Step", "Runs finished", "Runs won", "Mean seconds per run"],
            game.Funnel.Rows.Select(row => new[] { row.StepName, Number(row.RunsFinished), Number(row.RunsWon), Decimal(row.MeanSeconds) }));
        // Total counts the distinct step names while the rows stop at ReportQueries.MaxRows: with
        // 620 steps this reads "Showing the first 500 of 620 steps, by level."
        Cut(html, game.Funnel, "steps, by level");

        html.Append("<h3>Session time per day</h3>");
        Table(html, ["Day", "Active seconds", "Reports"],
            game.SessionDays.Select(day => new[] { Date(day.Day), Number(day.Seconds), Number(day.Reports) }));

        html.Append("<h3>Ad impressions</h3>");
        Table(html, ["Network", "Format", "Impressions", "Revenue"],
            game.Impressions.Select(row => new[] { row.Network, row.Format, Number(row.Count), Decimal(row.Revenue) }));

        html.Append("<h3>A/B groups</h3>");
        // A null test or group reads "none", which keeps it distinct from number 0.
        Table(html, ["Test", "Group", "Players"],
            game.AbGroups.Select(row => new[] { row.TestId is { } id ? Number(id) : "none", row.Group is { } group ? Number(group) : "none", Number(row.Players) }));

        html.Append("<h3>Quality levels</h3>");
        Table(html, ["Quality level", "Reports", "Mean initial fps", "Mean final fps"],
            game.QualityLevels.Select(row => new[] { Number(row.QualitySetting), Number(row.Reports), Fps(row.MeanInitialFps), Fps(row.MeanFinalFps) }));

        html.Append("<h3>Analytics events</h3>");
        Table(html, ["Event id", "Events", "Players"],
            game.DesignEvents.Rows.Select(row => new[] { row.EventId, Number(row.Count), Number(row.Players) }));
        Cut(html, game.DesignEvents, "event ids, the most sent first");
        html.Append("</section>");
    }

    private static void Cut<T>(StringBuilder html, Shown<T> shown, string what)
    {
        if (shown.IsCut)
            html.Append("<p class=\"empty\">").Append(Text(CutNote(shown, what))).Append("</p>");
    }

    /// <summary>The line under a table that shows only its first rows.</summary>
    internal static string CutNote<T>(Shown<T> shown, string what) =>
        $"Showing the first {Number(shown.Count)} of {Number(shown.Total)} {what}.";

    /// <summary>A table whose cells are escaped here; an empty one says so instead.</summary>
    private static void Table(StringBuilder html, string[] headings, IEnumerable<string[]> rows)
    {
        // Runs the callers' lazy Select once, so that emptiness is known before any heading is
        // written.
        var list = rows.ToList();
        if (list.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(NoData).Append("</p>");
            return;
        }
        html.Append("<table><tr>");
        foreach (var heading in headings)
            html.Append("<th>").Append(Text(heading)).Append("</th>");
        html.Append("</tr>");
        foreach (var row in list)
        {
            html.Append("<tr>");
            // Cells are placed by position and not checked against the headings, so each caller
            // must keep both arrays in the same order and length.
            foreach (var cell in row)
                html.Append("<td>").Append(Text(cell)).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</table>");
    }

    /// <summary>
    /// StringBuilder.Append escapes nothing, so text from the database has to pass through here
    /// before it is appended.
    /// </summary>
    private static string Text(string text) => WebUtility.HtmlEncode(text);

    internal static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal at least and two at most: 3 gives "3.0" and 1.256 gives "1.26".
    /// </summary>
    internal static string Decimal(double value) => value.ToString("0.0#", CultureInfo.InvariantCulture);

    /// <summary>
    /// ReportQueries.Double turns a NULL average into -1, which is how a quality level without any
    /// measured rate arrives here.
    /// </summary>
    internal static string Fps(double value) => value < 0 ? "not measured" : value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A share as a percentage; "not yet" for one whose day has not come.</summary>
    internal static string Percent(double? share) => share is { } value ? (value * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : NotYet;

    /// <summary>
    /// Lets the retention chart pass Percent as a method group, which would not convert double to
    /// double?. The cast picks the nullable overload; without it this method would call itself
    /// endlessly.
    /// </summary>
    internal static string Percent(double share) => Percent((double?)share);

    internal static string Count(long? count) => count is { } value ? Number(value) : NotYet;

    public const string NotYet = "not yet";

    internal static string Date(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
