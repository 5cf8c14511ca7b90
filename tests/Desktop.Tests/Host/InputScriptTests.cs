using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void StepsComeOutInFrameOrderOnceEachAndClickSpansTwoFrames()
    {
        var script = InputScript.Parse("""
            # comment
            10 up 5 6
            3 click 100.5 200
            3 key escape

            7 move 1 2
            """, "test");
        Assert.Equal(2, script.TakeDue(3).Length);
        var fourth = script.TakeDue(4).ToArray();
        Assert.Equal([new ScriptStep(4, ScriptAction.Up, new Vector2(100.5f, 200f), "")], fourth);
        Assert.Equal(0, script.TakeDue(4).Length);
        // A skipped frame hands over everything that came due meanwhile.
        Assert.Equal([ScriptAction.Move, ScriptAction.Up], script.TakeDue(50).ToArray().Select(s => s.Action));
    }

    [Theory]
    [InlineData("0 down 1 2", "line 1")]
    [InlineData("x down 1 2", "frame number")]
    [InlineData("3 down 1", "X Y")]
    [InlineData("3 down a b", "X Y")]
    [InlineData("# ok\n3 tap 1 2", "line 2")]
    [InlineData("3 tap 1 2", "unknown action 'tap'")]
    public void BadLinesAreReportedWithTheirLine(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "drive.txt"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("drive.txt", error.Message);
    }
}
