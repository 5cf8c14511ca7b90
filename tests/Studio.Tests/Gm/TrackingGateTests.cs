using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Tests.Gm;

[Collection(StudioCollection.Name)]
public sealed class TrackingGateTests() : GmTest(GmServices())
{
    [Fact]
    public void The_callback_runs_at_once_and_only_once()
    {
        var runs = 0;
        ZolGmIDFAController.TryToInitiateAuthorization(false, true, () => runs++);
        Assert.Equal(1, runs);
        ZolGmIDFAController.ExecuteCallback();
        Assert.Equal(1, runs);
        Assert.False(ZolGmIDFAController.IsAuthorizationNeeded());
        ZolGmIDFAController.TryToInitiateAuthorization(false, true, null);
    }

    [Fact]
    public void The_request_is_remembered_once_per_installation_and_never_when_switched_off()
    {
        ZolGmIDFAController.RequestAuthorization(true, true);
        Assert.Equal(1, Host.World.Preferences.GetInt(ZolGmIDFAController.RequestedKey));
        Host.World.Preferences.SetInt(ZolGmIDFAController.RequestedKey, 1);
        ZolGmIDFAController.RequestAuthorization(true, true);
        Assert.True(ZolGmIDFAController.IDFAAuthorizationRequested);

        var preferences = new Engine.Platform.Headless.MemoryPreferences();
        preferences.SetString("settings", "{\"idfaAuthorizationEnabled\":false}");
        Restart(GmServices(preferences));
        Application.Reachability = Engine.Platform.NetworkReachability.NotReachable;
        StartController(ClosedUrl());
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        ZolGmIDFAController.RequestAuthorization(true, true);
        Assert.False(preferences.HasKey(ZolGmIDFAController.RequestedKey));
    }
}
