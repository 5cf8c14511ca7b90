/*
 * Checks how ScientificNumberAnimator counts a Text label from one value to another as simulated
 * time passes. The constructor puts a label on a canvas, each test starts a count with
 * UpdateValue, and Host.StepSeconds moves the clock before the label and the completion callbacks
 * are checked.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Studio.Foundation.ScientificNumbers;

namespace ConvoyRush.Studio.Tests.Foundation;

[Collection(StudioCollection.Name)]
public sealed class ScientificNumberAnimatorTests : StudioTest
{
    private readonly Text _text;

    public ScientificNumberAnimatorTests()
    {
        var canvas = Host.World.CreateCanvas("Canvas");
        _text = canvas.CreateElement("Label").Add<Text>();
    }

    /// <summary>
    /// Writes whole digits in the invariant culture so that the label can be parsed back into a
    /// number.
    /// </summary>
    private static string Plain(ScientificFloat value) => ((double)value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Counts_through_intermediate_values_and_lands_exactly_on_the_target()
    {
        var animator = new ScientificNumberAnimator(_text, 0, Plain);
        Assert.Equal("0", _text.Content);
        var completions = 0;
        animator.UpdateValue(new ScientificFloat(1, 3), 1f, () => completions++);

        Host.StepSeconds(0.5);
        // Halfway through one second the count to 1000 should be near 500; the wide range leaves
        // room for frame timing.
        Assert.InRange(double.Parse(_text.Content, System.Globalization.CultureInfo.InvariantCulture), 400, 600);
        Assert.Equal(0, completions);

        Host.StepSeconds(0.6);
        Assert.Equal("1000", _text.Content);
        Assert.True(animator.GetValue() == new ScientificFloat(1, 3));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_new_count_replaces_the_running_one_and_both_callbacks_run_at_its_end()
    {
        var animator = new ScientificNumberAnimator(_text, 0, Plain);
        var done = new List<string>();
        animator.UpdateValue(100, 1f, () => done.Add("first"));
        Host.StepSeconds(0.5);
        animator.UpdateValue(10, 0.5f, () => done.Add("second"));
        Host.StepSeconds(0.3);
        // The second count runs from 0.5 s to 1.0 s. At 0.8 s the replaced count's callback must
        // still be waiting, not have fired on replacement.
        Assert.Empty(done);
        Host.StepSeconds(0.3);
        Assert.Equal(["first", "second"], done);
        Assert.Equal("10", _text.Content);
    }

    [Fact]
    public void Default_format_is_short_and_disposal_runs_pending_callbacks_once()
    {
        var animator = new ScientificNumberAnimator(_text, new ScientificFloat(1.25f, 4), null);
        Assert.Equal(12.5.ToString(System.Globalization.CultureInfo.CurrentCulture) + "k", _text.Content);
        var completions = 0;
        animator.UpdateValue(new ScientificFloat(1, 6), 2f, () => completions++);
        Host.StepSeconds(0.5);
        animator.Dispose();
        // A second disposal, and the time passing the count's planned end, must not run the
        // callback again.
        animator.Dispose();
        Host.StepSeconds(2);
        Assert.Equal(1, completions);
    }
}
