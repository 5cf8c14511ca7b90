using System.Text;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Interface;

/// <summary>A stretch of plain text with one style.</summary>
/// <param name="Start">Index of the first character in the plain text.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Bold">Inside a bold tag.</param>
/// <param name="Color">The colour of the innermost colour tag, or null for the text's own colour.</param>
/// <param name="Link">The identifier of the innermost link tag, or null outside links.</param>
public readonly record struct TextRun(int Start, int Length, bool Bold, Color? Color, string? Link);

/// <summary>
/// The rich-text subset: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>
/// (quotes optional) …<c>&lt;/color&gt;</c>, and <c>&lt;link="id"&gt;…&lt;/link&gt;</c>. Tags nest; an
/// unclosed tag runs to the end; a closing tag with nothing open is dropped; anything else that looks
/// like a tag (unknown names, bad colours) stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>Parses <paramref name="source"/> into <paramref name="runs"/> (cleared first) and returns the plain text.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        var plain = new StringBuilder(source.Length);
        var boldDepth = 0;
        var colors = new List<Color>();
        var links = new List<string>();
        var runStart = 0;

        void CloseRun()
        {
            if (plain.Length > runStart)
            {
                runs.Add(new TextRun(runStart, plain.Length - runStart, boldDepth > 0,
                    colors.Count > 0 ? colors[^1] : null, links.Count > 0 ? links[^1] : null));
            }
            runStart = plain.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                var end = source.IndexOf('>', i + 1);
                if (end > i && TryReadTag(source.AsSpan(i + 1, end - i - 1), out var tag, out var color, out var link))
                {
                    CloseRun();
                    switch (tag)
                    {
                        case Tag.BoldOpen: boldDepth++; break;
                        case Tag.BoldClose: boldDepth = Math.Max(0, boldDepth - 1); break;
                        case Tag.ColorOpen: colors.Add(color); break;
                        case Tag.ColorClose: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                        case Tag.LinkOpen: links.Add(link!); break;
                        case Tag.LinkClose: if (links.Count > 0) links.RemoveAt(links.Count - 1); break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            plain.Append(source[i]);
            i++;
        }
        CloseRun();
        return plain.ToString();
    }

    /// <summary>Treats the whole text as one plain run.</summary>
    public static void Plain(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.Length > 0)
            runs.Add(new TextRun(0, source.Length, false, null, null));
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag, out Color color, out string? link)
    {
        color = default;
        link = null;
        tag = default;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = Tag.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = Tag.ColorClose; return true; }
        if (body.Equals("/link", StringComparison.OrdinalIgnoreCase)) { tag = Tag.LinkClose; return true; }
        if (TryValue(body, "color", out var value))
        {
            tag = Tag.ColorOpen;
            return value.Length > 0 && value[0] == '#' && Color.TryParseHex(value.ToString(), out color);
        }
        if (TryValue(body, "link", out value))
        {
            tag = Tag.LinkOpen;
            link = value.ToString();
            return true;
        }
        return false;
    }

    /// <summary>Reads <c>name=value</c> or <c>name="value"</c>.</summary>
    private static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (body.Length <= name.Length || body[name.Length] != '=' || !body[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase))
            return false;
        value = body[(name.Length + 1)..].Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        else if (value.Contains('"'))
            return false;
        return true;
    }

    private enum Tag
    {
        BoldOpen,
        BoldClose,
        ColorOpen,
        ColorClose,
        LinkOpen,
        LinkClose,
    }
}
