/*
 * Handles the mouse and draws the flat interface of the peer. PeerLoop calls Update once per
 * frame, then Draw after the 3D pass. Update leaves its results in the click count, its cached
 * text and the scroll offset, and Draw only reads them. Text runs are laid out by measuring: Text
 * returns the width of what it drew, so runs in different fonts follow each other by adding that
 * width to a pen. Coordinates are fixed for a 540×960 window.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window.Peer;

/// <summary>
/// The sandbox's interface in window pixels (the 1080×1920 reference at half scale): the title bar
/// with its icons, the click counter and its button, the scrolling list clipped by a scissor, and the
/// benchmark's extra texts. Clicks and list drags work as in the sandbox.
/// </summary>
internal sealed class PeerInterface(PeerFonts fonts)
{
    private const float ListRowHeight = 35f;
    private const int ListRows = 12;

    private static readonly Color Panel = new(20, 25, 41, 199);
    private static readonly Color Icon = new(255, 216, 76, 255);
    private static readonly Color Accent = new(255, 210, 63, 255);
    private static readonly Color ButtonFill = new(250, 191, 46, 255);
    private static readonly Color ButtonEdge = new(115, 64, 13, 255);
    private static readonly Color ButtonText = new(76, 38, 5, 255);
    private static readonly Color RowA = new(64, 115, 217, 255);
    private static readonly Color RowB = new(51, 166, 140, 255);
    private static readonly Rectangle Button = new(30f, 80f, 190f, 60f);
    private static readonly Rectangle Count = new(30f, 147.5f, 190f, 45f);
    private static readonly Rectangle List = new(325f, 105f, 180f, 150f);
    private static readonly string[] RowLabels = Enumerable.Range(1, ListRows).Select(i => $"Row {i}").ToArray();
    private static readonly string[] BenchLabels = ["Bench text ", "0", "1"];

    private int _clicks;
    private string _clicksText = "0";
    private float _scroll;

    public void Update()
    {
        var mouse = GetMousePosition();
        // A click counts on release, with the pointer tested at that moment. The string is rebuilt
        // only here, so Draw has no number to format.
        if (IsMouseButtonReleased(MouseButton.Left) && CheckCollisionPointRec(mouse, Button))
            _clicksText = (++_clicks).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Dragging up gives a negative delta and so raises the offset. The upper limit is 12 × 35
        // − 150 = 270, at which the last row ends just inside the list's bottom edge.
        if (IsMouseButtonDown(MouseButton.Left) && CheckCollisionPointRec(mouse, List))
            _scroll = Math.Clamp(_scroll - GetMouseDelta().Y, 0f, ListRows * ListRowHeight - List.Height);
    }

    public void Draw()
    {
        // The benchmark's extra texts sit under the sandbox's interface.
        for (var i = 0; i < 2; i++)
        {
            // Converts the sandbox's position, measured from the bottom in reference units, to
            // window pixels from the top: the first text centres at 960 − 150 = 810, the second at
            // 782.5. Subtracting 9, half the text size, centres the line there.
            var y = 960f - (300f + i * 55f) / 2f;
            var width = Measure(fonts.Regular, BenchLabels[0], 18f) + Measure(fonts.Bold, BenchLabels[1 + i], 18f);
            var x = 90f - width / 2f;
            x += Text(fonts.Regular, BenchLabels[0], x, y - 9f, 18f, Color.White);
            Text(fonts.Bold, BenchLabels[1 + i], x, y - 9f, 18f, Color.White);
        }

        DrawRectangle(0, 0, 540, 60, Panel);
        var pen = 15f;
        pen += Text(fonts.Bold, "Convoy", pen, 18f, 24f, Color.White);
        pen += Text(fonts.Regular, " ", pen, 18f, 24f, Color.White);
        pen += Text(fonts.Regular, "Rush", pen, 18f, 24f, Accent);
        Text(fonts.Regular, "  sandbox", pen, 18f, 24f, Color.White);
        PeerIcons.Draw(new Vector2(325f, 30f), 11.5f, Icon);

        // raylib's roundness is the corner radius over half the shorter side, so 20/45 on a box 45
        // px high gives 10 px; the list's 16/150 gives 8 and a row's 10/31 gives 5.
        DrawRectangleRounded(Count, 20f / 45f, 6, Panel);
        var label = Measure(fonts.Regular, "Clicks: ", 26f) + Measure(fonts.Bold, _clicksText, 26f);
        var countX = Count.X + (Count.Width - label) / 2f;
        countX += Text(fonts.Regular, "Clicks: ", countX, Count.Y + 9.5f, 26f, Color.White);
        Text(fonts.Bold, _clicksText, countX, Count.Y + 9.5f, 26f, Color.White);

        DrawRectangleRounded(Button, 0.6f, 8, ButtonFill);
        DrawRectangleRoundedLinesEx(Button, 0.6f, 8, 3f, ButtonEdge);
        var tap = Measure(fonts.Bold, "Tap me", 28f);
        Text(fonts.Bold, "Tap me", Button.X + (Button.Width - tap) / 2f, Button.Y + 16f, 28f, ButtonText);

        DrawRectangleRounded(List, 16f / 150f, 4, Panel);
        // Rows scrolled partly out are cut at the list's edge. The scissor has to be ended after
        // the rows, or it would clip later drawing too.
        BeginScissorMode((int)List.X, (int)List.Y, (int)List.Width, (int)List.Height);
        for (var i = 0; i < ListRows; i++)
        {
            var row = new Rectangle(List.X + 5f, List.Y + 2f + i * ListRowHeight - _scroll, List.Width - 10f, ListRowHeight - 4f);
            DrawRectangleRounded(row, 10f / 31f, 3, i % 2 == 0 ? RowA : RowB);
            Text(fonts.Regular, RowLabels[i], row.X + 9f, row.Y + 6f, 19f, Color.White);
        }
        EndScissorMode();
    }

    /// <summary>Draws a run of text and returns its width.</summary>
    private static float Text(Font font, string text, float x, float y, float size, Color color)
    {
        DrawTextEx(font, text, new Vector2(x, y), size, 0f, color);
        return Measure(font, text, size);
    }

    private static float Measure(Font font, string text, float size) => MeasureTextEx(font, text, size, 0f).X;
}
