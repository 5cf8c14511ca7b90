using System.Numerics;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// A text drawn inside its element's rectangle, with the rich-text subset of <see cref="RichText"/>
/// when <see cref="RichText"/> is on. The layout (lines and styled segments) is computed on demand
/// with the interface's <see cref="InterfaceModel.TextMeasurer"/> and cached until the content, the
/// style, the rectangle or the measurer changes; the host draws its segments.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();
    private string _content = "";
    private bool _richText = true;
    private string? _parsedContent;
    private bool _parsedRich;
    private string _plainText = "";
    private LayoutKey _layoutKey;

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Draws the whole text bold (bold tags add bold to parts of it).</summary>
    public bool Bold { get; set; }

    /// <summary>Reads tags in the content; when off the content is shown as it stands.</summary>
    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The content without its tags.</summary>
    public string PlainText
    {
        get { Parse(); return _plainText; }
    }

    /// <summary>The styled stretches of <see cref="PlainText"/>, in order, covering all of it.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { Parse(); return _runs; }
    }

    /// <summary>The colour of a run: its colour tag (alpha multiplied by the text's alpha) or the text's own colour.</summary>
    public Color RunColor(int runIndex)
    {
        var run = Runs[runIndex];
        return run.Color is { } own ? own.WithAlpha(own.A * Color.A) : Color;
    }

    /// <summary>The lines and styled segments for the current content and rectangle.</summary>
    public TextLayout GetLayout()
    {
        Parse();
        var measurer = World.Interface.TextMeasurer;
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_plainText, _parsedRich, rect, FontSize, Bold, Alignment, WordWrap, measurer);
        if (key != _layoutKey)
        {
            _layout.Build(_plainText, _runs, rect, FontSize, Bold, Alignment, WordWrap, measurer);
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The identifier of the link under a screen point (pixels, origin lower-left), or null when there is none.</summary>
    public string? FindLinkAt(Vector2 screenPosition)
    {
        if (!RectTransform.TryScreenToLocal(screenPosition, out var local))
            return null;
        var layout = GetLayout();
        foreach (var segment in layout.Segments)
        {
            if (_runs[segment.RunIndex].Link is { } link && segment.Bounds.Contains(local))
                return link;
        }
        return null;
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsedContent, _content) && _parsedRich == _richText)
            return;
        if (_richText)
            _plainText = Interface.RichText.Parse(_content, _runs);
        else
        {
            _plainText = _content;
            Interface.RichText.Plain(_content, _runs);
        }
        _parsedContent = _content;
        _parsedRich = _richText;
    }

    private readonly record struct LayoutKey(string? Plain, bool Rich, Rect Rect, float FontSize, bool Bold,
        TextAlignment Alignment, bool Wrap, ITextMeasurer? Measurer);
}
