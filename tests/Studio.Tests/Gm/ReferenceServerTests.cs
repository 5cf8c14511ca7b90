/*
 * Runs the GM client end to end against a ReferenceServer that the test starts with the settings
 * it needs. A test sets up what the start will read, calls StartController and then steps the
 * headless host: AwaitAnswer waits for the answer to the registration, and Host.StepUntil waits
 * for the controller's readiness, which comes later. Restart puts a new set of services in place,
 * and the MemoryPreferences passed to it carries the stored data from one start to the next.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.RemoteSettings;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>The client against the reference GM server: registration, the next start, remote settings, a wrong key.</summary>
[Collection(StudioCollection.Name)]
public sealed class ReferenceServerTests() : GmTest(GmServices())
{
    private readonly ReferenceServer _server = new();

    [Fact]
    public void A_second_start_of_the_install_keeps_its_player_id_and_remote_settings_override_the_defaults()
    {
        // The server's values differ from the defaults given below ("built in" and 3), so the
        // later comparison cannot pass on defaults.
        _server.Start("{\"idfaAuthorizationHeader\":\"From the server\",\"idfaAuthorizationInterval\":7}");
        var preferences = new MemoryPreferences();
        Restart(GmServices(preferences));
        var header = new RemoteString("idfaAuthorizationHeader", "built in");
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        StartController(_server.BaseUrl);

        AwaitAnswer();

        Assert.Equal(InitializationStatus.Initialized, ZolGm.Status);
        var first = ZolGm.PlayerId;
        // Were the id 0, the comparison after the restart would also hold if neither start had
        // been given a player.
        Assert.NotEqual(0, first);
        Assert.Equal(("From the server", 7), (header.Value, interval.Value));
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));

        Restart(GmServices(preferences));
        StartController(_server.BaseUrl);
        AwaitAnswer();
        Assert.Equal(first, ZolGm.PlayerId);

        // The server is down at the next start: the stored copy serves before the game starts.
        _server.Stop();
        Restart(GmServices(preferences));
        // The old variable already holds "From the server"; a new one has to get that text from
        // the stored copy.
        header = new RemoteString("idfaAuthorizationHeader", "built in");
        StartController(ClosedUrl());
        AwaitAnswer();
        Assert.Equal(InitializationStatus.Failed, ZolGm.Status);
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.Equal(("From the server", true), (header.Value, header.IsUpdated));
    }

    [Fact]
    public void A_game_without_remote_settings_is_ready_on_the_defaults()
    {
        _server.Start();
        var header = new RemoteString("idfaAuthorizationHeader", "built in");
        StartController(_server.BaseUrl);

        AwaitAnswer();

        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        // The flag tells that a delivery took place, not that it held this key, so the variable
        // keeps its default and stays not updated.
        Assert.True(ZolGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Equal(("built in", false), (header.Value, header.IsUpdated));
    }

    [Fact]
    public void A_wrong_secret_key_is_refused_and_retried_without_the_key_in_the_log()
    {
        _server.Start();
        const string wrongKey = "not-the-key-5150";
        StartController(_server.BaseUrl, secretKey: wrongKey);

        var answer = AwaitAnswer();

        Assert.Equal(InitializationStatus.Failed, ZolGm.Status);
        Assert.NotEqual(200, answer.StatusCode);
        Assert.Contains("\"ServerReturnCode\":3", answer.Body, StringComparison.Ordinal);
        Assert.True(Log.Contains("Initialization FAILED!", LogChannel.Error));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(wrongKey, StringComparison.Ordinal) || l.Message.Contains(SecretKey, StringComparison.Ordinal));
        // Just past the ten-second retry interval, so two requests are due: the refused one and
        // one retry.
        Host.StepSeconds(10.1);
        Assert.Equal(2, Web.Sent.Count);
    }

    [Fact]
    public void A_newer_minimum_version_at_the_server_asks_for_an_update()
    {
        _server.Start(minClientVersion: 2.5f);
        // 1.0 lies below the server's 2.5, which makes the event due once; the handler is attached
        // before the start so that it cannot be missed.
        Application.Version = "1.0";
        var updates = 0;
        ZolGmControllerBase.UpdateRequired += () => updates++;
        StartController(_server.BaseUrl);

        AwaitAnswer();
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));

        Assert.Equal(1, updates);
    }

    public override void Dispose()
    {
        // The fixture is torn down first, while the server is still there.
        base.Dispose();
        _server.Dispose();
    }
}
