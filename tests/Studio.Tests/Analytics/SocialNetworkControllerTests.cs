/*
 * The start of the social network's SDK is tested by running the studio's start-up hooks in a
 * fresh world and reading the calls a recording SDK has noted. The recorder answers Initialize
 * synchronously, so the whole sequence is over when StartApplication returns. It also keeps the
 * callback for the game being covered or shown, which a test can then invoke itself.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Analytics;

namespace ConvoyRush.Studio.Tests.Analytics;

[Collection(StudioCollection.Name)]
public sealed class SocialNetworkControllerTests : StudioTest
{
    private readonly RecordingSdk _sdk = new();

    /// <summary>Runs the studio's start-up hooks in a world whose platform has <paramref name="sdk"/>.</summary>
    private void StartApplication(ISocialNetworkSdk? sdk)
    {
        Restart(PlatformServices.Headless(socialNetwork: sdk));
        // The hooks are searched for in the assembly that holds ZolFacebookController, so the
        // controller is started as in the game and not created by the test.
        StartupHooks.Run(Host.World, [typeof(ZolFacebookController).Assembly]);
    }

    [Theory]
    [InlineData(false, new[] { "Initialize", "SetAdvertiserTrackingEnabled True", "ActivateApp" })]
    [InlineData(true, new[] { "SetAdvertiserTrackingEnabled True", "ActivateApp" })]
    public void Without_tracking_authorization_the_sdk_gets_tracking_enabled_and_the_activation_right_after_its_start(bool alreadyInitialized, string[] calls)
    {
        // An SDK that is already running must not be initialized again, so the second case lacks
        // that call.
        _sdk.IsInitialized = alreadyInitialized;
        StartApplication(_sdk);

        Assert.Equal(calls, _sdk.Calls);
        Assert.True(Log.Contains("[ZolFacebookController] : The social network's SDK was told the app is activated.", LogChannel.Info));
    }

    [Fact]
    public void A_failed_start_is_logged_as_an_error_and_nothing_follows()
    {
        _sdk.Succeeds = false;
        StartApplication(_sdk);

        Assert.Equal(["Initialize"], _sdk.Calls);
        Assert.True(Log.Contains("FAILED to initialize", LogChannel.Error));
    }

    [Fact]
    public void The_game_stops_while_the_sdk_covers_it()
    {
        StartApplication(_sdk);

        // The callback exists only after Initialize, hence the start above. False means the game
        // is hidden and stops its time.
        _sdk.GameShown!(false);
        Assert.Equal(0f, Host.World.Time.TimeScale);
        _sdk.GameShown(true);
        Assert.Equal(1f, Host.World.Time.TimeScale);
    }

    [Fact]
    public void The_desktop_has_no_sdk_and_says_so_once()
    {
        StartApplication(null);

        Assert.Single(Log.Lines, l => l.Message.Contains("no desktop counterpart", StringComparison.Ordinal));
    }

    private sealed class RecordingSdk : ISocialNetworkSdk
    {
        public List<string> Calls { get; } = [];

        public bool IsInitialized { get; set; }

        public bool Succeeds { get; set; } = true;

        public Action<bool>? GameShown { get; private set; }

        public void Initialize(Action initialized, Action<bool> gameShown)
        {
            Calls.Add("Initialize");
            GameShown = gameShown;
            // On failure the callback still comes but the flag stays false, so the caller has to
            // check IsInitialized.
            IsInitialized = Succeeds;
            initialized();
        }

        public void SetAdvertiserTrackingEnabled(bool enabled) => Calls.Add("SetAdvertiserTrackingEnabled " + enabled);

        public void ActivateApp() => Calls.Add("ActivateApp");
    }
}
