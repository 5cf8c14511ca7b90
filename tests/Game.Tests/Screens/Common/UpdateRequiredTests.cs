/*
 * Starts a world against a loopback server whose minimum client version is 2, above this client's,
 * and checks that the update popup appears after registration and stays after its button opens the
 * store page. The popup depends on the server's answer, so the test steps until it shows instead
 * of waiting a fixed time.
 */
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Game.Tests.Backend;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Screens.Common;

/// <summary>A backend that asks for a newer client than this one (version 1.0.0) stacks the update popup.</summary>
[Collection(GameCollection.Name)]
public sealed class UpdateRequiredTests : CommonScreensTest
{
    private readonly LoopbackGm _gm;

    public UpdateRequiredTests() : this(new LoopbackGm(LoopbackGm.Game(new GmGameSettings { TrackProgress = true, MinClientVersion = 2f })))
    {
    }

    private UpdateRequiredTests(LoopbackGm gm) : base(gm.Connection) => _gm = gm;

    [Fact]
    public void An_outdated_client_gets_the_update_popup_whose_button_opens_the_store_page()
    {
        Assert.True(LoopbackGm.StepUntil(Host, () => Nav.Popup.ActivePopupView is UpdateRequiredPopup), "the update popup shows after the registration");
        Settle();

        Click(((UpdateRequiredPopup)Nav.Popup.ActivePopupView!).OkButton!);

        Assert.Single(Application.OpenedUrls);
        // Opening the store must not dismiss the popup, since the client is still outdated.
        Assert.IsType<UpdateRequiredPopup>(Nav.Popup.ActivePopupView);
    }

    public override void Dispose()
    {
        base.Dispose();
        _gm.Dispose();
    }
}
