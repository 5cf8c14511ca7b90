using System.Globalization;
using System.Net;
using System.Text;

namespace ConvoyRush.GmServer.Report;

/// <summary>
/// An inline SVG bar chart of the report page: one row per item with its label, a bar for each
/// series to one scale, and the row's figures after the longest bar. Two layouts: overlaid (the
/// second series drawn inside the first, for a part of a whole such as runs won of runs finished)
/// and lanes (the series one under the other, for figures that stand side by side).
/// </summary>
internal static class SvgBarChart
{
    private const int Width = 640;
    private const int LabelWidth = 110;
    private const int NoteWidth = 110;
    private const int RowHeight = 24;
    private const int BarHeight = 18;

    /// <summary>One series: its name in the legend and in each bar's tooltip, its colour, how its values read.</summary>
    public sealed record Series(string Name, string Color, Func<double, string> Format);

    /// <summary>One row: its label, the text after its bars, and a value for each series.</summary>
    public sealed record Row(string Label, string Note, IReadOnlyList<double> Values);

    public static void Append(StringBuilder html, string title, IReadOnlyList<Series> series, IReadOnlyList<Row> rows, double scaleMax, bool overlaid)
    {
        var scale = (Width - LabelWidth - NoteWidth) / Math.Max(scaleMax, double.Epsilon);
        var height = rows.Count * RowHeight + 30;
        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" role=\"img\" aria-label=\"{Text(title)}\">");
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var y = i * RowHeight;
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"0\" y=\"{y + 16}\" font-size=\"13\">{Text(Label(row.Label))}</text>");
            var longest = 0.0;
            for (var s = 0; s < series.Count; s++)
            {
                var value = row.Values[s];
                if (value <= 0)
                    continue;
                var width = Math.Max(1, value * scale);
                longest = Math.Max(longest, width);
                var (top, barHeight) = overlaid
                    ? (s == 0 ? (y + 3, BarHeight) : (y + 7, BarHeight - 8))
                    : (y + 3 + s * BarHeight / series.Count, BarHeight / series.Count);
                html.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{LabelWidth}\" y=\"{top}\" width=\"{width:0.#}\" height=\"{barHeight}\" fill=\"{series[s].Color}\"><title>{Text(series[s].Format(value))} {Text(series[s].Name)}</title></rect>");
            }
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{LabelWidth + longest + 6:0.#}\" y=\"{y + 16}\" font-size=\"12\">{Text(row.Note)}</text>");
        }
        var legendY = rows.Count * RowHeight + 14;
        var x = LabelWidth;
        foreach (var item in series)
        {
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{legendY}\" width=\"12\" height=\"12\" fill=\"{item.Color}\"/><text x=\"{x + 16}\" y=\"{legendY + 11}\" font-size=\"12\">{Text(item.Name)}</text>");
            x += 150;
        }
        html.Append("</svg>");
    }

    /// <summary>A label short enough for the label column; the table below the chart shows it whole.</summary>
    private static string Label(string label) => label.Length <= 14 ? label : string.Concat(label.AsSpan(0, 13), "…");

    private static string Text(string text) => WebUtility.HtmlEncode(text);
}
