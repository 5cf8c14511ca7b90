/*
 * Drives the client's registration against a LoopbackHttpServer whose Respond delegate scripts the
 * status, body and delay of the answer. StartController begins the attempt, stepping the host
 * moves it on, and the tests then read ZolGm, the log, and the requests recorded by the client
 * side (Web.Sent) and by the server (Received). Accepted builds a good body that the cases vary.
 * Steps just short of and just past a limit, such as 9.9 and 10.05 seconds, pin down the time-outs
 * and the retry interval.
 */
using System.Runtime.CompilerServices;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.RemoteSettings;
using static ConvoyRush.Studio.Gm.InitializationStatus;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share the static state of ZolGm and ZolGmControllerBase.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class RegistrationTests() : GmTest(GmServices())
{
    /// <summary>
    /// Longer than the client's time-outs of five and ten seconds, so a stalled request ends by the
    /// time-out and not by an answer.
    /// </summary>
    private static readonly TimeSpan Stall = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Being a reference type, it lets the test swap status, body and delay in one write, so that a
    /// request never sees the status of one answer with the body of another.
    /// </summary>
    private sealed record Answer(int Status, string Body, TimeSpan Delay)
    {
        public (int, string, TimeSpan) ToTuple() => (Status, Body, Delay);
    }

    [Fact]
    public void Offline_start_time_outs_and_refusals_retry_every_ten_seconds_of_real_time_and_fall_back_to_the_stored_settings_once()
    {
        // What the server answers now; a stalled request the client gave up on may still reach it later.
        var answer = new StrongBox<Answer>(new(200, Accepted(), Stall));
        // The box is read anew for each request, so a later Volatile.Write changes what the
        // running server answers.
        using var server = new LoopbackHttpServer { Respond = _ => Volatile.Read(ref answer.Value!).ToTuple() };
        Application.Reachability = NetworkReachability.NotReachable;
        StartController($"http://127.0.0.1:{server.Port}");
        var fallbacks = 0;
        // Counts each delivery of remote settings, those from the server as well as the fallbacks;
        // the final 2 is made up of one of each.
        ZolGm.RemoteSettings.RemoteSettingsReceived += _ => fallbacks++;

        Host.Step();
        Assert.Equal(WaitingToConnectInternet, ZolGm.Status);
        // Offline without a stored copy: ready on the defaults one fixed step later.
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.False(ZolGm.RemoteSettings.IsRemoteSettingsReceived);
        // The game pauses its time: time-outs and retries run on real time all the same.
        Host.World.Time.TimeScale = 0f;

        Application.Reachability = NetworkReachability.ViaLocalArea;
        Host.StepSeconds(1.05);
        // The network came back 1.05 seconds ago, and by now exactly one request must have gone
        // out.
        var first = Assert.Single(Web.Sent);
        Assert.Equal((TimeSpan.FromSeconds(5), false, false), (first.Options.Timeout, first.Options.ExpectContinue, first.Options.ChunkedTransfer));
        // That makes 5.95 seconds since the network came back. A request sent at once would have
        // run into its five-second time-out by now, so the status still being Initializing shows
        // that it left about a second later.
        Host.StepSeconds(4.9);
        Assert.Equal(Initializing, ZolGm.Status);
        Assert.True(Host.StepUntil(() => ZolGm.Status == Failed, 12));
        // Status code 0 goes with the time-out error: no HTTP answer arrived at all.
        Assert.Equal((0, WebRequest.TimeoutError), (first.Request.StatusCode, first.Request.Error));

        // The retry comes ten seconds after the failure, and its request waits ten seconds.
        Host.StepSeconds(9.9);
        Assert.Single(Web.Sent);
        Assert.True(Host.StepUntil(() => Web.Sent.Count == 2, 20));
        Assert.Equal(RetryingToSolveConnectionProblems, ZolGm.Status);
        var second = Web.Sent[1];
        Assert.Equal(TimeSpan.FromSeconds(10), second.Options.Timeout);
        // Just short of the second request's ten seconds, so it must still be pending; with the
        // first request's five seconds it would have failed already.
        Host.StepSeconds(9.9);
        Assert.Equal(RetryingToSolveConnectionProblems, ZolGm.Status);
        Assert.True(Host.StepUntil(() => ZolGm.Status == Failed, 12));

        // Swapped in the pause after the second failure, so the third request is the first one to
        // be refused by the server and not by a time-out.
        Volatile.Write(ref answer.Value, new(200, "{\"ServerReturnCode\":3}", TimeSpan.Zero));
        Host.StepSeconds(10.05);
        // Removes the lines of the two time-outs, so the messages checked below must come from
        // this refusal. The request is out by now, but its answer is only handled in AwaitAnswer.
        Log.Clear();
        AwaitAnswer();
        Assert.Equal(Failed, ZolGm.Status);
        Assert.True(Log.Contains("[ZolGmHelper] : Server Error! ServerReturnCode: 3 result[\"ServerReturnCode\"] = 3", LogChannel.Error));
        Assert.True(Log.Contains("Initialization FAILED!\nresponseCode: 200", LogChannel.Error));

        // A return code written as the text "0" is accepted like the number 0, whereas a player id
        // written as text is refused (see RefusedAnswers).
        Volatile.Write(ref answer.Value, new(200, Accepted(4242).Replace("\"ServerReturnCode\":0", "\"ServerReturnCode\":\"0\"", StringComparison.Ordinal), TimeSpan.Zero));
        Host.StepSeconds(10.05);
        AwaitAnswer();
        Assert.Equal((Initialized, 4242L, true), (ZolGm.Status, ZolGm.PlayerId, ZolGm.IsInitialized));
        // Four attempts: the first goes from Initializing straight to Failed, and the three
        // retries pass through Initializing and RetryingToSolveConnectionProblems before they fail
        // or, at the last, succeed.
        Assert.Equal([WaitingToConnectInternet, Initializing, Failed, Initializing, RetryingToSolveConnectionProblems, Failed,
            Initializing, RetryingToSolveConnectionProblems, Failed, Initializing, RetryingToSolveConnectionProblems, Initialized], Statuses);
        // Offline-waiting and three failures: the stored copy served once; the accepted answer is the second delivery.
        Assert.Equal(2, fallbacks);
    }

    [Fact]
    public void The_registration_sends_the_envelope_then_its_fields_in_order_without_continue_or_chunks()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (200, Accepted(), TimeSpan.Zero) };
        // Overrides the platform number, which comes back below as the field ("platform", "9");
        // like the version, it is set before the start that sends it.
        ZolGm.SimulatePlatform = 9;
        Application.Version = "1.7";
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();

        var request = Assert.Single(server.Received);
        Assert.Equal("/initialize", request.Path);
        Assert.False(request.Headers.ContainsKey("Expect"));
        Assert.False(request.Headers.ContainsKey("Transfer-Encoding"));
        // Decoded by hand into a list because the order of the fields is part of what is checked;
        // a dictionary would lose it.
        var fields = request.BodyText.Split('&').Select(f => f.Split('=')).Select(p => (Uri.UnescapeDataString(p[0]), Uri.UnescapeDataString(p[1]))).ToList();
        // The first three fields are the envelope, the others belong to the registration. No
        // advertiserId stands between clientVersion and refSource, which is its place when the id
        // is known.
        Assert.Equal(
        [
            ("clientApiVersion", "1.2"), ("secretKey", SecretKey), ("gameId", "7"),
            ("platform", "9"), ("environment", "3"), ("deviceId", "headless-device"), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", "Headless"), ("deviceOs", "Linux"), ("clientVersion", "1.7"),
            ("refSource", "NotIntegrated"), ("adjustId", "NotIntegrated"),
        ], fields);
        Assert.Equal("headless-device", Host.World.Preferences.GetString(ZolGmConfig.DeviceIdKey));
        // The desktop's advertising id is the all-zero one: none is stored and none is reported.
        Assert.Equal("", ZolGm.Config!.AdvertisingId);
        Assert.False(ZolGm.Config.IsAdvertisingIdUpdated);
    }

    /// <summary>
    /// The first column names the case in assertion messages. Rows for a single bad field keep
    /// return code 0 and otherwise usable data, so that field alone must cause the refusal. The
    /// nested row opens and closes 400 objects and is valid JSON, which leaves its depth as the
    /// only reason. In the oversized row the padding alone is as long as GmPost.MaxAnswerBytes, so
    /// the whole body is past the limit. 18446744073709551616 is 2^64, one more than even an
    /// unsigned 64-bit number holds.
    /// </summary>
    public static TheoryData<string, int, string> RefusedAnswers => new()
    {
        { "a page that is not JSON", 200, "<html>502 Bad Gateway</html>" },
        { "a JSON array", 200, "[0]" },
        { "no return code", 200, "{\"playerId\":5}" },
        { "a return code that is not a number", 200, "{\"ServerReturnCode\":true,\"playerId\":5}" },
        { "an error status with a good body", 500, Accepted() },
        { "nesting deeper than the reader takes", 200, string.Concat(Enumerable.Repeat("{\"a\":", 400)) + "1" + new string('}', 400) },
        { "a good body past the size limit", 200, Accepted(5, ",\"pad\":\"" + new string('x', GmPost.MaxAnswerBytes) + "\"") },
        { "no player id", 200, "{\"ServerReturnCode\":0,\"gameSettings\":\"{}\"}" },
        { "a player id of 0", 200, Accepted(0) },
        { "a player id as text", 200, "{\"ServerReturnCode\":0,\"playerId\":\"77\",\"gameSettings\":\"{}\"}" },
        { "a player id with a fraction", 200, "{\"ServerReturnCode\":0,\"playerId\":7.5,\"gameSettings\":\"{}\"}" },
        { "a player id past 64 bits", 200, "{\"ServerReturnCode\":0,\"playerId\":18446744073709551616,\"gameSettings\":\"{}\"}" },
        { "game settings as an object", 200, "{\"ServerReturnCode\":0,\"playerId\":5,\"gameSettings\":{}}" },
        { "game settings of the wrong types", 200, "{\"ServerReturnCode\":0,\"playerId\":5,\"gameSettings\":\"{\\\"minClientVersion\\\":\\\"new\\\"}\"}" },
        { "an A/B test id as text", 200, Accepted(5, ",\"abTestId\":\"1\",\"abTestGroup\":2") },
        { "a server time as text", 200, Accepted(5, ",\"serverTime\":\"now\"") },
        { "remote settings as a number", 200, "{\"ServerReturnCode\":0,\"playerId\":5,\"gameSettings\":\"{}\",\"settings\":5}" },
    };

    [Theory]
    [MemberData(nameof(RefusedAnswers))]
    public void An_answer_that_is_not_a_well_formed_acceptance_fails_the_attempt_and_is_retried(string what, int status, string body)
    {
        using var server = new LoopbackHttpServer { Respond = _ => (status, body, TimeSpan.Zero) };
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();

        Assert.True(ZolGm.Status == Failed, what);
        // Several bodies carry player id 5, so the 0 shows that a refused answer is not applied in
        // part.
        Assert.Equal(0, ZolGm.PlayerId);
        Assert.True(Log.Contains("Initialization FAILED!", LogChannel.Error));
        // A bad body has to end as an ordinary failed attempt with an error line, not as an
        // exception that reaches the log.
        Assert.False(Log.Lines.Any(l => l.Channel == LogChannel.Exception), what);
        // Past the ten-second interval, so the failed attempt and one retry are expected.
        Host.StepSeconds(10.05);
        Assert.Equal(2, Web.Sent.Count);
    }

    [Fact]
    public void A_redirect_is_not_followed_so_the_key_goes_to_the_tracker_endpoint_only()
    {
        // Answers with a good acceptance, so a client that followed the redirect would end up
        // Initialized and not Failed.
        using var elsewhere = new LoopbackHttpServer { Respond = _ => (200, Accepted(), TimeSpan.Zero) };
        // Status 307 tells a client to repeat the same method and body at the new address, and
        // that body holds the secret key.
        using var tracker = new LoopbackHttpServer { Respond = _ => (307, "", TimeSpan.Zero), Location = elsewhere.Url("/initialize") };
        StartController($"http://127.0.0.1:{tracker.Port}");

        var answer = AwaitAnswer();

        Assert.Equal((307, InitializationStatus.Failed), (answer.StatusCode, ZolGm.Status));
        Assert.Empty(elsewhere.Received);
    }

    [Fact]
    public void An_accepted_answer_sets_the_player_the_test_group_the_settings_and_the_server_clock()
    {
        // Two hours behind the device, so the one-minute tolerance below can tell the server's
        // clock from the device's.
        var serverTime = DateTimeOffset.UtcNow.AddHours(-2).ToUnixTimeMilliseconds();
        // The game settings travel as JSON text inside a JSON string, hence the doubled escaping:
        // the answer holds \"minClientVersion\" with its backslashes, and reading the outer string
        // gives the inner document.
        var gameSettings = "{\\\"minClientVersion\\\":1.5,\\\"trackProgress\\\":true,\\\"appStoreId\\\":\\\"store-7\\\"}";
        using var server = new LoopbackHttpServer
        {
            Respond = _ => (200, "{\"ServerReturnCode\":0,\"playerId\":9007199254740993,\"abTestId\":2147483647,\"abTestGroup\":-2147483648,\"gameSettings\":\"" + gameSettings
                + "\",\"serverTime\":" + serverTime + ",\"settings\":\"{}\"}", TimeSpan.Zero),
        };
        var seen = new List<string>();
        // Both callbacks are registered before the start, so they must be kept until the answer
        // has been applied; the second already sees the new group and app store id.
        ZolGm.DoAfterInitialized(() => seen.Add("plain " + ZolGm.Status));
        ZolGm.DoAfterInitialized((parameters, settings) => seen.Add("with " + parameters["abTestGroup"] + " " + settings.AppStoreId));
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();

        // This is 2^53 + 1, the first whole number a double cannot hold. An id read by way of a
        // double would come back as 9007199254740992.
        Assert.Equal(9007199254740993L, ZolGm.PlayerId);
        // The test's id and group are taken across the whole range of an int.
        Assert.Equal((int.MaxValue, int.MinValue), (ZolGm.Config!.AbTestId, ZolGm.Config.AbTestGroup));
        Assert.Equal((1.5f, true, "store-7"), (ZolGm.GameSettings!.MinClientVersion, ZolGm.GameSettings.TrackProgress, ZolGm.GameSettings.AppStoreId));
        Assert.InRange((ZolGm.ServerTimeNow - DateTime.UtcNow.AddHours(-2)).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
        // Each ran once, before the status said Initialized.
        Assert.Equal(["plain Initializing", "with -2147483648 store-7"], seen);
        ZolGm.DoAfterInitialized(() => seen.Add("late"));
        // Once initialized, a callback runs inside the DoAfterInitialized call itself: no host
        // step lies between the two lines.
        Assert.Equal("late", seen[^1]);

        ZolGm.Initialize(ZolGm.Config);
        Assert.True(Log.Contains("[ZolGm] [Initialize]: Already initialized!", LogChannel.Error));
        // Longer than the retry interval, so a request caused by the second Initialize would have
        // shown up in Web.Sent.
        Host.StepSeconds(11);
        Assert.Single(Web.Sent);
    }

    [Fact]
    public void A_known_advertising_id_is_sent_before_the_attribution_fields_and_marked_as_known_to_the_backend()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (200, Accepted(), TimeSpan.Zero) };
        // Set before the start, so the id is known when the registration is put together.
        Application.AdvertisingIdentifier = "6f1c2b9e-0d44-4c1a-9a57-3b2e8f7d1c00";
        var received = 0;
        ZolGmConfig.AdvertisingIdReceived += () => received++;
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();

        var names = Assert.Single(server.Received).BodyText.Split('&').Select(f => f.Split('=')[0]).ToList();
        // Takes the three names from clientVersion on, which checks both that the id is sent and
        // that it stands before the attribution fields.
        Assert.Equal(["clientVersion", "advertiserId", "refSource"], names.Skip(names.IndexOf("clientVersion")).Take(3));
        Assert.Equal(1, received);
        Assert.True(ZolGm.Config!.IsAdvertisingIdUpdated);
        // No A/B test and no server time in the answer: the group stays, the server clock is the device's.
        Assert.Equal((0, 0), (ZolGm.Config.AbTestId, ZolGm.Config.AbTestGroup));
        Assert.InRange((ZolGm.ServerTimeNow - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Without_a_game_id_nothing_is_sent_and_the_start_keeps_waiting()
    {
        using var server = new LoopbackHttpServer();
        StartController($"http://127.0.0.1:{server.Port}", gameId: 0);

        // Two seconds longer than the retry interval: a game id of 0 stops the start before any
        // attempt, so there is nothing to retry either.
        Host.StepSeconds(12);

        Assert.Empty(Web.Sent);
        Assert.Equal(NotStarted, ZolGm.Status);
        Assert.False(ZolGmControllerBase.IsInitialized);
        Assert.True(Log.Contains("Please change default gameId to a valid value!", LogChannel.Error));
    }

    [Fact]
    public void A_refused_connection_falls_back_to_the_stored_settings_and_the_game_is_ready()
    {
        // The stored value is false while the lookup below passes true as its default, so a false
        // result can only come from the stored copy.
        Host.World.Preferences.SetString("settings", "{\"idfaAuthenticationOnInitialize\":false}");
        StartController(ClosedUrl());

        AwaitAnswer();

        Assert.Equal(Failed, ZolGm.Status);
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.True(ZolGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.False(ZolGm.RemoteSettings.GetBool("idfaAuthenticationOnInitialize", true));
    }
}
