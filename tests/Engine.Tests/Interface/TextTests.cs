/*
 * Checks rich text parsing, line layout, link lookup and run colours of the Text element.
 * RichText.Parse is tested alone, as it needs no world; the other tests create a HeadlessHost with
 * one canvas and read the result of GetLayout or FindLinkAt. Segments in a layout point back to
 * the parsed runs through RunIndex, which is how style and colour reach the drawn pieces.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Engine.Tests.Interface;

public class TextTests
{
    /// <summary>
    /// The same colour as #02CE55 in the markup, with each byte divided by 255, so that it compares
    /// equal to the parser's result.
    /// </summary>
    private static readonly Color Green = new(0x02 / 255f, 0xCE / 255f, 0x55 / 255f);

    [Fact]
    public void RichTextIsParsedIntoStyledRuns()
    {
        // A run holds start, length, bold, colour and link, with offsets counted in the plain
        // text, not the source. "Allow now" has 9 characters, so the next run starts at 9. A null
        // colour means the run sets none, and closing an inner colour tag brings back the outer
        // one.
        var cases = new (string Source, string Plain, TextRun[] Runs)[]
        {
            ("<b><color=#02CE55>Allow now</color></b>, so you", "Allow now, so you",
                [new(0, 9, true, Green, null), new(9, 8, false, null, null)]),
            ("Read <link=\"terms\">Terms</link>.", "Read Terms.",
                [new(0, 5, false, null, null), new(5, 5, false, null, "terms"), new(10, 1, false, null, null)]),
            ("<color=\"#FF000080\">a<color=#0000FF>b</color>c</color>", "abc",
                [new(0, 1, false, new Color(1, 0, 0, 128 / 255f), null), new(1, 1, false, Color.Blue, null), new(2, 1, false, new Color(1, 0, 0, 128 / 255f), null)]),
            // Unknown tags, bad colours and lone brackets stay as text; stray closers vanish; open tags run to the end.
            ("1 < 2 <i>x</i> <color=red>r</color></b><b>end", "1 < 2 <i>x</i> <color=red>rend",
                [new(0, 27, false, null, null), new(27, 3, true, null, null)]),
            ("", "", []),
        };
        foreach (var (source, plain, runs) in cases)
        {
            var parsed = new List<TextRun>();
            Assert.Equal(plain, RichText.Parse(source, parsed));
            Assert.Equal(runs, parsed);
        }
    }

    [Fact]
    public void LinksAreFoundUnderAScreenPointWhereverTheTextSits()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateCanvas("Canvas");
        // 400×120 at the centre: x 340..740, y 900..1020 on the reference screen. Font 40 with the
        // monospace measurer: 20 units a character, lines 48 apart; "Read Terms and" fits, "Privacy" wraps.
        var text = canvas.CreateElement("Consent", r => r.SizeDelta = new Vector2(400, 120)).Add<Text>(t =>
        {
            t.Content = "Read <link=\"terms\">Terms</link> and <link=\"privacy\">Privacy</link>";
            t.FontSize = 40;
            t.Alignment = TextAlignment.UpperLeft;
        });

        // "Read Terms and" takes 14 × 20 = 280 units; with " Privacy" it would be 22 × 20 = 440,
        // more than the 400 available.
        Assert.Equal(2, text.GetLayout().LineCount);
        // The first line spans y 972..1020 and "Terms" covers characters 5 to 9, so x 440..540.
        // "Privacy" starts the second line at x 340..480, y 924..972.
        var probes = new (Vector2 At, string? Link)[]
        {
            (new(450, 1000), "terms"),
            (new(535, 975), "terms"),
            (new(560, 1000), null),       // "and"
            (new(350, 950), "privacy"),   // second line
            (new(600, 950), null),        // right of the wrapped line
            (new(450, 1030), null),       // above the text
        };
        foreach (var (at, link) in probes)
            Assert.Equal(link, text.FindLinkAt(at));

        // Half-size screen: the same spot is at half the pixel coordinates.
        host.World.Input.SetScreen(540, 960, 96);
        Assert.Equal("terms", text.FindLinkAt(new Vector2(225, 500)));
        // The old coordinates now correspond to (900, 2000) on the reference canvas, well outside
        // the text.
        Assert.Null(text.FindLinkAt(new Vector2(450, 1000)));
    }

    [Fact]
    public void LinesAreAlignedInsideTheRectangle()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateCanvas("Canvas");
        var text = canvas.CreateElement("Label", r => r.SizeDelta = new Vector2(400, 120)).Add<Text>(t =>
        {
            t.Content = "ABCD\nAB";
            t.FontSize = 40;
        });
        // Rectangle around the pivot: x -200..200, y -60..60; lines 80 and 40 wide, 96 tall together.
        var cases = new (TextAlignment Alignment, float FirstX, float SecondX, float FirstY)[]
        {
            (TextAlignment.UpperLeft, -200, -200, 12),
            (TextAlignment.MiddleCenter, -40, -20, 0),
            (TextAlignment.LowerRight, 120, 160, -12),
        };
        foreach (var (alignment, firstX, secondX, firstY) in cases)
        {
            // The same text is reused, so a new alignment has to show in the very next GetLayout.
            text.Alignment = alignment;
            var segments = text.GetLayout().Segments;
            Assert.Equal(["ABCD", "AB"], segments.Select(s => s.Value));
            // X is the left edge of a line: centred, 80 wide gives -40 and 40 wide gives -20;
            // right-aligned, 200 - 80 = 120 and 200 - 40 = 160.
            Assert.Equal((firstX, secondX), (segments[0].X, segments[1].X));
            // Y is the lower edge of a line, so at the top it is 60 - 48 = 12. Centred, the block
            // of 96 starts at 48 and the first line ends at 0.
            Assert.Equal(firstY, segments[0].Y, 3);
            Assert.Equal(firstY - 48, segments[1].Y, 3);
        }
    }

    [Fact]
    public void SegmentsKeepTheirRunsStyleAndColour()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateCanvas("Canvas");
        // The width of 2000 keeps everything on one line, so each run yields exactly one segment.
        var text = canvas.CreateElement("Header", r => r.SizeDelta = new Vector2(2000, 100)).Add<Text>(t =>
        {
            t.Content = "<b><color=#02CE55>Allow now</color></b>, so you";
            t.Color = new Color(1, 1, 1, 0.5f);
        });
        var segments = text.GetLayout().Segments;
        Assert.Equal(["Allow now", ", so you"], segments.Select(s => s.Value));
        Assert.True(text.Runs[segments[0].RunIndex].Bold);
        // A coloured run keeps its own red, green and blue but takes on the text's alpha; a run
        // without a colour uses the text's colour whole.
        Assert.Equal(Green.WithAlpha(0.5f), text.RunColor(segments[0].RunIndex));
        Assert.Equal(text.Color, text.RunColor(segments[1].RunIndex));

        // With parsing off, the tags are ordinary characters and the text becomes a single
        // segment, which also shows that the earlier layout is not reused.
        text.RichText = false;
        Assert.Equal(["<b><color=#02CE55>Allow now</color></b>, so you"], text.GetLayout().Segments.Select(s => s.Value));
    }
}
