namespace ConvoyRush.Engine.Interface;

/// <summary>
/// A piece of one line drawn in one style: <see cref="Value"/> starts at <see cref="X"/> and sits on
/// the line box whose lower-left corner is (<see cref="X"/>, <see cref="Y"/>), in the element's
/// rectangle space (reference units, Y up).
/// </summary>
public readonly record struct TextSegment(string Value, int Start, int RunIndex, int Line, float X, float Y, float Width, float Height)
{
    public Rect Bounds => new(X, Y, Width, Height);
}

/// <summary>
/// Lines of a text broken to fit its rectangle: explicit line breaks, and with wrapping on, breaks
/// between words when the next word would pass the right edge (a word longer than the width gets a
/// line of its own and overflows). Spaces at a wrap point are dropped; each line is aligned on its
/// width without trailing spaces.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextSegment> _segments = [];
    private readonly List<Piece> _pieces = [];
    private readonly List<float> _lineWidths = [];

    public IReadOnlyList<TextSegment> Segments => _segments;
    public int LineCount { get; private set; }
    public float LineHeight { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height => LineCount * LineHeight;

    internal void Build(string plain, IReadOnlyList<TextRun> runs, Rect rect, float fontSize, bool boldAll,
        TextAlignment alignment, bool wrap, ITextMeasurer measurer)
    {
        _segments.Clear();
        _pieces.Clear();
        _lineWidths.Clear();
        LineHeight = measurer.LineHeight(fontSize);
        LineCount = 0;
        if (plain.Length == 0)
            return;

        var line = 0;
        var x = 0f;
        var contentWidth = 0f;
        var i = 0;
        while (i < plain.Length)
        {
            var c = plain[i];
            if (c == '\n')
            {
                _lineWidths.Add(contentWidth);
                line++;
                x = contentWidth = 0f;
                i++;
                continue;
            }
            var j = i;
            if (c == ' ')
            {
                while (j < plain.Length && plain[j] == ' ')
                    j++;
                x += Measure(plain, runs, i, j, fontSize, boldAll, measurer);
                i = j;
                continue;
            }
            while (j < plain.Length && plain[j] != ' ' && plain[j] != '\n')
                j++;
            var wordWidth = Measure(plain, runs, i, j, fontSize, boldAll, measurer);
            if (wrap && contentWidth > 0f && x + wordWidth > rect.Width)
            {
                _lineWidths.Add(contentWidth);
                line++;
                x = 0f;
            }
            PlaceWord(plain, runs, i, j, line, ref x, fontSize, boldAll, measurer);
            contentWidth = x;
            i = j;
        }
        _lineWidths.Add(contentWidth);
        LineCount = line + 1;

        var (horizontal, vertical) = Factors(alignment);
        var top = rect.YMax - (rect.Height - Height) * vertical;
        foreach (var piece in _pieces)
        {
            var left = rect.X + (rect.Width - _lineWidths[piece.Line]) * horizontal;
            _segments.Add(new TextSegment(plain.Substring(piece.Start, piece.End - piece.Start), piece.Start, piece.Run, piece.Line,
                left + piece.X, top - (piece.Line + 1) * LineHeight, piece.Width, LineHeight));
        }
    }

    /// <summary>Places the word's per-run pieces, merging each into the previous piece of the same run on the same line.</summary>
    private void PlaceWord(string plain, IReadOnlyList<TextRun> runs, int start, int end, int line, ref float x,
        float fontSize, bool boldAll, ITextMeasurer measurer)
    {
        var runIndex = RunAt(runs, start);
        var position = start;
        while (position < end)
        {
            var run = runs[runIndex];
            var pieceEnd = Math.Min(end, run.Start + run.Length);
            var width = measurer.MeasureWidth(plain.AsSpan(position, pieceEnd - position), fontSize, boldAll || run.Bold);
            if (_pieces.Count > 0 && _pieces[^1] is { } last && last.Run == runIndex && last.Line == line)
                _pieces[^1] = last with { End = pieceEnd, Width = x + width - last.X };
            else
                _pieces.Add(new Piece(position, pieceEnd, runIndex, line, x, width));
            x += width;
            position = pieceEnd;
            runIndex++;
        }
    }

    private static float Measure(string plain, IReadOnlyList<TextRun> runs, int start, int end, float fontSize, bool boldAll, ITextMeasurer measurer)
    {
        var width = 0f;
        var position = start;
        for (var r = RunAt(runs, start); position < end; r++)
        {
            var pieceEnd = Math.Min(end, runs[r].Start + runs[r].Length);
            width += measurer.MeasureWidth(plain.AsSpan(position, pieceEnd - position), fontSize, boldAll || runs[r].Bold);
            position = pieceEnd;
        }
        return width;
    }

    private static int RunAt(IReadOnlyList<TextRun> runs, int index)
    {
        int low = 0, high = runs.Count - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (runs[mid].Start <= index)
                low = mid;
            else
                high = mid - 1;
        }
        return low;
    }

    private static (float Horizontal, float Vertical) Factors(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct Piece(int Start, int End, int Run, int Line, float X, float Width);
}
