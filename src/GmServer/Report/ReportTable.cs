/*
 * Renders each game's figures as titled, aligned text tables for a console. Render walks the games
 * that have figures and passes each section's headings and cell rows to Table, which measures the
 * columns and appends to the one StringBuilder they share. Cells arrive already formatted, mostly
 * by ReportPage's helpers, so Table handles only strings and widths.
 */
using System.Globalization;
using System.Text;

namespace ConvoyRush.GmServer.Report;

/// <summary>The report page's figures as plain text tables for a console.</summary>
internal static class ReportTable
{
    public static string Render(IReadOnlyList<GameFigures> games)
    {
        var text = new StringBuilder();
        // All is true for an empty list, so no games at all gives the same single line as games
        // that are all empty.
        if (games.All(game => game.IsEmpty))
            return text.AppendLine(ReportPage.NoData).ToString();
        // An empty game is passed over without a line of its own once another game has figures.
        foreach (var game in games.Where(game => !game.IsEmpty))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"Game {game.GameId}: {game.InstallationCount} installations").AppendLine();
            Table(text, "Installations", ["First seen", "Installations"],
                game.Installations.Select(day => new[] { ReportPage.Date(day.Day), ReportPage.Number(day.Count) }));
            Table(text, "Retention", ["First seen", "Players", "Back on day 1", "Day-1 retention", "Back on day 7", "Day-7 retention"],
                game.Retention.Select(cohort => new[]
                {
                    ReportPage.Date(cohort.Day), ReportPage.Number(cohort.Players), ReportPage.Count(cohort.ReturnedDay1),
                    ReportPage.Percent(cohort.Day1Rate), ReportPage.Count(cohort.ReturnedDay7), ReportPage.Percent(cohort.Day7Rate),
                }));
            Table(text, "Players per day", ["Day", "Active players", "Sessions", "Sessions per player"],
                game.Activity.Select(day => new[] { ReportPage.Date(day.Day), ReportPage.Number(day.ActivePlayers), ReportPage.Number(day.Sessions), ReportPage.Decimal(day.SessionsPerPlayer) }));
            // The note goes along only when the rows were cut, so a reader does not take a
            // shortened funnel for the whole.
            Table(text, "Level funnel", ["Step", "Runs finished", "Runs won", "Mean seconds per run"],
                game.Funnel.Rows.Select(row => new[] { row.StepName, ReportPage.Number(row.RunsFinished), ReportPage.Number(row.RunsWon), ReportPage.Decimal(row.MeanSeconds) }),
                game.Funnel.IsCut ? ReportPage.CutNote(game.Funnel, "steps, by level") : null);
            Table(text, "Session time per day", ["Day", "Active seconds", "Reports"],
                game.SessionDays.Select(day => new[] { ReportPage.Date(day.Day), ReportPage.Number(day.Seconds), ReportPage.Number(day.Reports) }));
            Table(text, "Ad impressions", ["Network", "Format", "Impressions", "Revenue"],
                game.Impressions.Select(row => new[] { row.Network, row.Format, ReportPage.Number(row.Count), ReportPage.Decimal(row.Revenue) }));
            // A null test or group keeps its row and reads "none", so those players still show in
            // the table.
            Table(text, "A/B groups", ["Test", "Group", "Players"],
                game.AbGroups.Select(row => new[] { row.TestId?.ToString(CultureInfo.InvariantCulture) ?? "none", row.Group?.ToString(CultureInfo.InvariantCulture) ?? "none", ReportPage.Number(row.Players) }));
            Table(text, "Quality levels", ["Quality level", "Reports", "Mean initial fps", "Mean final fps"],
                game.QualityLevels.Select(row => new[] { ReportPage.Number(row.QualitySetting), ReportPage.Number(row.Reports), ReportPage.Fps(row.MeanInitialFps), ReportPage.Fps(row.MeanFinalFps) }));
            Table(text, "Analytics events", ["Event id", "Events", "Players"],
                game.DesignEvents.Rows.Select(row => new[] { row.EventId, ReportPage.Number(row.Count), ReportPage.Number(row.Players) }),
                game.DesignEvents.IsCut ? ReportPage.CutNote(game.DesignEvents, "event ids, the most sent first") : null);
        }
        return text.ToString();
    }

    /// <summary>
    /// Each row needs as many cells as there are headings: a shorter one fails while widths are
    /// measured, a longer one when its line is padded.
    /// </summary>
    private static void Table(StringBuilder text, string title, string[] headings, IEnumerable<string[]> rows, string? note = null)
    {
        text.AppendLine(title);
        // Cells are cleaned before they are measured, and held in a list because the rows are
        // walked once per column for the widths and again for printing.
        var list = rows.Select(row => row.Select(Printable).ToArray()).ToList();
        // Max throws on an empty sequence of numbers, so a table without rows must leave before
        // the widths are taken.
        if (list.Count == 0)
        {
            text.AppendLine("  " + ReportPage.NoData).AppendLine();
            return;
        }
        // A column is as wide as its longest text, heading included: "Step" (4) over names of 7
        // and 12 characters gives 12.
        var widths = headings.Select((heading, i) => Math.Max(heading.Length, list.Max(row => row[i].Length))).ToArray();
        // The first column is padded on the right as a label, the others on the left so that the
        // digits of figures line up.
        void Line(string[] cells) => text.AppendLine("  " + string.Join("  ", cells.Select((cell, i) => i == 0 ? cell.PadRight(widths[i]) : cell.PadLeft(widths[i]))));
        Line(headings);
        Line(widths.Select(width => new string('-', width)).ToArray());
        foreach (var row in list)
            Line(row);
        if (note is not null)
            text.AppendLine("  " + note);
        text.AppendLine();
    }

    /// <summary>A stored text with its control characters shown as "?", so it cannot steer the terminal.</summary>
    private static string Printable(string text) => string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
}
