/*
 * Takes the game over panel through opening, claiming, closing and reopening, inside the interface
 * that the constructor builds. Open() passes the outcome, the earned amount and the completion
 * callback to Nav.Panel as GameOverPanelParams and returns the active view. A claim then runs in
 * order: the text counts down, the first coin credits PlayerData, and the callback follows the
 * last coin. The same view serves later openings, so what one opening leaves behind matters to the
 * next.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Game.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class GameOverPanelTests : GameTest
{
    public GameOverPanelTests()
    {
        GameInterface.Build(World);
        Host.Step();
    }

    /// <summary>
    /// Two frames pass before the active view is read, giving the navigation time to show the
    /// panel. The cast fails the test if a view of another kind is active.
    /// </summary>
    private GameOverPanel Open(bool success, int earned, Action? onCompleted = null)
    {
        Nav.Panel.ChangePanel(new GameOverPanelParams(success, earned, onCompleted));
        Host.Step();
        Host.Step();
        return (GameOverPanel)Nav.Panel.ActivePanelView!;
    }

    private Button Claim(GameOverPanel panel) => panel.UiGroupWithNoAd!.ClaimButton;

    /// <summary>
    /// The earned amount is credited after a failed level just as after a completed one; the
    /// outcome changes the message.
    /// </summary>
    [Theory]
    [InlineData(true, "LEVEL 4\nCOMPLETED!")]
    [InlineData(false, "TRY\nAGAIN")]
    public void Claiming_counts_the_amount_down_credits_it_on_the_first_coin_and_calls_back_once(bool success, string result)
    {
        PlayerData.Instance.PlayerLevel = 4;
        PlayerData.Instance.CurrencyAmount = 20;
        var completed = 0;
        var panel = Open(success, 150, () => completed++);
        Assert.Equal(result, panel.LevelCompleteMessage!.Content);
        Assert.Equal("+150", panel.UiGroupWithNoAd!.EarnedAmountText.Content);
        Assert.False(Claim(panel).IsInteractable(), "nothing can be pressed while the banner drops");

        Assert.True(Host.StepUntil(Claim(panel).IsInteractable, 120));
        Assert.Equal(0f, panel.TopArea!.AnchoredPosition.Y);
        Claim(panel).Press();
        // The second press must have no effect: the balance ends at 20 + 150 = 170, not 320, and
        // completed stays at 1.
        Claim(panel).Press();
        Host.StepSeconds(0.5);
        Assert.NotEqual("+150", panel.UiGroupWithNoAd.EarnedAmountText.Content);
        Assert.False(Claim(panel).SceneObject.ActiveSelf);
        // Half a second in, the text is already counting and the button is gone, but no coin has
        // landed, so the balance is untouched.
        Assert.Equal(20, PlayerData.Instance.CurrencyAmount);

        // Waits for the first change of the balance, which must bring the whole 150 at once and
        // not a share for each coin.
        Assert.True(Host.StepUntil(() => PlayerData.Instance.CurrencyAmount != 20, 240));
        Assert.Equal(170, PlayerData.Instance.CurrencyAmount);
        Assert.Equal("0", panel.UiGroupWithNoAd.EarnedAmountText.Content);
        // The game is told to go on one second after the last coin lands.
        Assert.True(Host.StepUntil(() => panel.MovingCoin!.Coins.All(c => !c.SceneObject.ActiveSelf), 240));
        Host.StepSeconds(0.95);
        Assert.Equal(0, completed);
        Host.StepSeconds(0.1);
        Assert.Equal(1, completed);
        // Two more seconds would reveal a late second callback or credit.
        Host.StepSeconds(2.0);
        Assert.Equal(1, completed);
        Assert.Equal(170, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void An_amount_of_minus_one_is_drawn_from_a_thousand_to_1990_in_tens()
    {
        // The range holds 100 possible amounts, from 1000 to 1990 in steps of ten. Twelve openings
        // giving more than two different ones shows that the amount is drawn anew and not fixed.
        var drawn = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var panel = Open(true, -1);
            drawn.Add(panel.ResultEarnedAmount);
            Nav.Panel.Close();
            Host.Step();
        }
        Assert.All(drawn, amount => Assert.True(amount is >= 1000 and <= 1990 && amount % 10 == 0, $"{amount}"));
        Assert.True(drawn.Count > 2);
    }

    [Fact]
    public void Reopening_drops_the_banner_again_and_grows_every_element_from_nothing()
    {
        var panel = Open(true, 120);
        Assert.True(Host.StepUntil(Claim(panel).IsInteractable, 120));
        Nav.Panel.Close();
        Host.Step();
        // The reset belongs to closing: one frame after Close the banner is hidden and the button
        // has no size, before anything reopens the panel.
        Assert.Equal(GameOverPanel.TopAreaHiddenPosition, panel.TopArea!.AnchoredPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, Claim(panel).Transform.LocalScale);

        Assert.Same(panel, Open(false, 130));
        // Open() has already run two frames, and the banner must still be above its resting height
        // of 0.
        Assert.True(panel.TopArea.AnchoredPosition.Y > 0f);
        Assert.True(Host.StepUntil(Claim(panel).IsInteractable, 120));
        Assert.Equal(System.Numerics.Vector3.One, Claim(panel).Transform.LocalScale);
        Assert.Equal("+130", panel.UiGroupWithNoAd!.EarnedAmountText.Content);
    }

    [Fact]
    public void A_closed_panel_reports_its_close_once()
    {
        var closes = 0;
        var closed = 0;
        Nav.Panel.Closed += _ => closed++;
        // The params are built here because Open() takes no CloseCallback. That callback and the
        // navigation's Closed event are separate signals, and each must come once.
        Nav.Panel.ChangePanel(new GameOverPanelParams(true, 120, null) { CloseCallback = _ => closes++ });
        Host.Step();
        Host.Step();
        Nav.Panel.Close();
        Host.Step();
        Assert.Equal((1, 1), (closes, closed));
    }

    [Fact]
    public void Params_of_another_kind_do_not_open_the_panel()
    {
        var panel = (GameOverPanel)Nav.Panel.GetPanelView(GameContentTypes.GameOverPanel)!;
        // Calls the panel directly, past the navigation, with the right content type but the plain
        // base class of params.
        panel.Open(new PanelParams(GameContentTypes.GameOverPanel));
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
