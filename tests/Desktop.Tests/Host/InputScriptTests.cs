/*
 * Checks how InputScript turns text lines of the form "frame action arguments" into steps and
 * hands them out as frames pass. Parse orders the steps by frame, splits a click into a press and
 * a release, and throws a FormatException that names the file and line of bad input. TakeDue then
 * moves forward through the steps, so frames have to be asked for in rising order and a step is
 * handed out once.
 */
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void StepsComeOutInFrameOrderOnceEachAndClickSpansTwoFrames()
    {
        // The frames stand out of order here (10, 3, 3, 7), with a comment and a blank line among
        // them, so the parser has to sort and skip.
        var script = InputScript.Parse("""
            # comment
            10 up 5 6
            3 click 100.5 200
            3 key escape

            7 move 1 2
            """, "test");
        // Frame 3 holds the click's press and the Escape key; the click's release falls on frame
        // 4.
        Assert.Equal(2, script.TakeDue(3).Length);
        var fourth = script.TakeDue(4).ToArray();
        Assert.Equal([new ScriptStep(4, ScriptAction.Up, 100.5, 200, "")], fourth);
        Assert.Equal(0, script.TakeDue(4).Length);
        // A skipped frame hands over everything that came due meanwhile.
        Assert.Equal([ScriptAction.Move, ScriptAction.Up], script.TakeDue(50).ToArray().Select(s => s.Action));
    }

    [Fact]
    public void StepsOfOneFrameKeepTheirFileOrderAmongManyOthers()
    {
        // An unstable sort swaps equal frames once there are enough lines to leave insertion sort.
        var others = string.Join("\n", Enumerable.Range(0, 40).Select(i => $"{200 - i} move {i} 5"));
        // The fillers sit on frames 200 down to 161, so the four steps on frame 100 must move
        // ahead of them without changing places among themselves.
        var script = InputScript.Parse($"{others}\n100 down 7 8\n100 up 7 8\n100 key A\n100 move 9 9", "order.txt");
        Assert.Equal([ScriptAction.Down, ScriptAction.Up, ScriptAction.Key, ScriptAction.Move],
            script.Steps.Where(s => s.Frame == 100).Select(s => s.Action));
    }

    /// <summary>
    /// Each row is a script and a fragment of its error. A click on frame 2147483647 is refused
    /// because its release would need a frame past int.MaxValue. 1e39 is beyond the range of a
    /// float. "7" and "A,B" matter because plain enum parsing accepts numbers and comma lists.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "0 down 1 2", "line 1" },
        { "x down 1 2", "frame number" },
        { "2147483647 click 1 2", "frame number" },
        { "3 down 1", "X Y" },
        { "3 down a b", "X 'a' is not a number" },
        { "# ok\n3 tap 1 2", "line 2" },
        { "3 tap 1 2", "unknown action 'tap'" },
        { "3 move NaN 700", "X 'NaN' is not a number" },
        { "3 move 540 Infinity", "Y 'Infinity' is not a number" },
        { "3 move 540 -∞", "is not a number" },
        { "3 move " + new string('9', 10_000_000) + " 700", "is not a number" },
        { "3 move 1e39 700", "is not a number" },
        { "3 move 5\0 700", "NUL" },
        { "3\0 key Escape", "NUL" },
        { "3 move -1 700", "outside the reference" },
        { "3 down 540 1920.5", "outside the reference" },
        { "3 click 1081 5", "outside the reference" },
        { "3 move 540 700 800", "nothing after Y" },
        { "5 key Escape now please", "nothing after the name" },
        { "5 key Esc", "unknown key 'Esc'" },
        { "5 key 7", "unknown key '7'" },
        { "5 key A,B", "unknown key 'A,B'" },
        { "5 key None", "unknown key 'None'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadLinesAreReportedWithTheFileAndTheirLine(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "drive.txt"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("drive.txt line", error.Message);
        // One row holds ten million digits, so the message may quote only a short piece of the
        // line.
        Assert.True(error.Message.Length < 300, "the message quotes a huge line whole");
    }

    [Fact]
    public void TheWholeReferenceIsReachableAndKeyNamesAreMatchedWithoutCase()
    {
        var script = InputScript.Parse("1 down 0 0\n2 up 1080 1920\n3 key escape\n4 key F11", "edges.txt");
        // Both corners of the 1080 by 1920 reference count as inside; 1920.5 and 1081 above do
        // not.
        Assert.Equal([Vector2.Zero, new Vector2(1080f, 1920f)], script.Steps.Take(2).Select(s => s.Position));
        // The step keeps the key's proper spelling, so "escape" in the script comes out as
        // "Escape".
        Assert.Equal(["Escape", "F11"], script.Steps.Skip(2).Select(s => s.Key));
    }
}
