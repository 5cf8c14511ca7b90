/*
 * Drives the coin bar and the coin flight on simulated time, stepping Host and comparing text,
 * position and rotation at chosen moments. Bar() builds a bar on the canvas from ScreensTest; the
 * tests then act on it through PlayerData, GameController or its own slide methods. The flight
 * test needs no bar: it makes its own coins and target and records when the callbacks arrive. The
 * steps sit closely around the animation lengths, so a changed duration has to be carried into
 * them.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens.Hud;

namespace ConvoyRush.Game.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class CoinDisplayTests : ScreensTest
{
    /// <summary>
    /// Both parking places are assigned before the first step, so the bar's first frame already
    /// finds them.
    /// </summary>
    private CurrencyElement Bar()
    {
        var (element, _) = CoinBarBuilder.Create(Canvas.RectTransform, new Vector2(-190f, -90f));
        element.TweenLeftParent = Canvas.RectTransform.CreateElement("Left", r => r.AnchoredPosition = new Vector2(-300f, 800f));
        element.TweenRightParent = Canvas.RectTransform.CreateElement("Right", r => r.AnchoredPosition = new Vector2(300f, 800f));
        Host.Step();
        return element;
    }

    [Fact]
    public void The_bar_counts_to_each_new_amount_and_the_last_change_decides_the_text()
    {
        // Set before the bar exists, so the bar starts at 9.000 with no count to wait for.
        PlayerData.Instance.CurrencyAmount = 9000;
        var bar = Bar();
        Assert.Equal("9.000", bar.CurrencyText!.Content);

        PlayerData.Instance.CurrencyAmount = 15000;
        Host.StepSeconds(0.5);
        var halfway = bar.CurrencyText.Content;
        Assert.NotEqual("9.000", halfway);
        Assert.NotEqual("15K", halfway);
        // This amount arrives halfway through the count to 15K. The second wait of 1.1 seconds
        // shows that the abandoned count does not come back and overwrite the text.
        PlayerData.Instance.CurrencyAmount = 12399;
        Host.StepSeconds(1.1);
        Assert.Equal("12.3K", bar.CurrencyText.Content);
        Host.StepSeconds(1.1);
        Assert.Equal("12.3K", bar.CurrencyText.Content);

        // Each count takes a second.
        PlayerData.Instance.CurrencyAmount = 90000;
        Host.StepSeconds(0.95);
        Assert.NotEqual("90K", bar.CurrencyText.Content);
        Host.StepSeconds(0.1);
        Assert.Equal("90K", bar.CurrencyText.Content);
    }

    [Fact]
    public void Insufficient_funds_shake_the_bar_and_leave_it_upright()
    {
        var bar = Bar();
        GameController.InsufficientFunds();
        Host.Step();
        Assert.NotEqual(Quaternion.Identity, bar.CoinContainer!.Transform.LocalRotation);
        Host.StepSeconds(0.5);
        Assert.Equal(Quaternion.Identity, bar.CoinContainer.Transform.LocalRotation);
    }

    [Fact]
    public void Sliding_to_one_side_twice_moves_the_bar_once_and_the_other_side_brings_it_back()
    {
        var bar = Bar();
        var container = bar.CoinContainer!;
        var start = container.AnchoredPosition.X;
        bar.TweenLeftCoinView();
        Host.StepSeconds(0.3);
        // The repeat comes 0.3 seconds into the slide. If it began another slide from there, the
        // bar would end more than SlideDistance from its start.
        bar.TweenLeftCoinView();
        Host.StepSeconds(0.5);
        // The slide ends 300 units to the left; a tenth of a second later the bar settles on its parking place.
        Assert.Equal(start - CurrencyElement.SlideDistance, container.AnchoredPosition.X, 1);
        Host.StepSeconds(0.15);
        Assert.Equal(bar.TweenLeftParent!.Transform.Position, container.Transform.Position);
        bar.TweenRightCoinView();
        Host.StepSeconds(0.9);
        Assert.Equal(bar.TweenRightParent!.Transform.Position, container.Transform.Position);
    }

    /// <summary>
    /// With one coin the first and the last arrival are the same, yet both callbacks must run, in
    /// that order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_flight_calls_back_on_the_first_and_the_last_arrival(int coins)
    {
        var parent = Canvas.RectTransform.CreateElement("Burst");
        var target = Canvas.RectTransform.CreateElement("Target", r => r.AnchoredPosition = new Vector2(300f, 600f));
        var list = Enumerable.Range(0, coins).Select(i => parent.CreateElement("Coin" + i)).ToList();
        var animator = parent.Add<MovingCoinAnimator>(m => { m.Coins = list; m.TargetPosition = target; });
        Host.Step();
        Assert.All(list, c => Assert.False(c.SceneObject.ActiveSelf));

        var calls = new List<(string, double)>();
        var started = World.Time.Time;
        animator.Move(() => calls.Add(("first", World.Time.Time - started)), () => calls.Add(("last", World.Time.Time - started)));
        Host.StepSeconds(1.7 + 0.05 * coins + 0.1);

        Assert.Equal(["first", "last"], calls.Select(c => c.Item1));
        Assert.InRange(calls[0].Item2, 1.7, 1.8);
        // One coin gives a window of 1.70 to 1.80 seconds and four give 1.85 to 1.95, so each
        // further coin lands 0.05 seconds later.
        Assert.InRange(calls[1].Item2, 1.65 + 0.05 * coins, 1.75 + 0.05 * coins);
        // The reported duration is 1 for either number of coins, not the measured arrival time.
        Assert.Equal(1f, animator.GetDuration());
        Assert.All(list, c => Assert.False(c.SceneObject.ActiveSelf));
    }
}
