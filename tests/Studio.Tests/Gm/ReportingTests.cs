/*
 * Sends reports through ZolGm.Reporting after a start against a real server and checks three
 * sides: what the callback was told, what the client logged or marked in ZolGm.Config, and what
 * the server stored. Each report needs StartController first, and most tests also wait for
 * initialization before they report. One test uses a LoopbackHttpServer in place of the reference
 * server, as it needs a refusal on the first try.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>Payment, push token and A/B-test reports against the reference server.</summary>
[Collection(StudioCollection.Name)]
public sealed class ReportingTests() : GmTest(GmServices())
{
    private readonly ReferenceServer _server = new();

    private static ZolGmReporting Reporting => ZolGm.Reporting!;

    [Fact]
    public void Payments_tell_the_caller_and_an_empty_receipt_waits_for_initialization_then_fails()
    {
        _server.Start();
        StartController(_server.BaseUrl);
        var results = new List<(bool, bool)>();
        // Called before initialization with an empty receipt: the callback is held back, then gets
        // false and no answer. The payments table below has no row for it.
        Reporting.Payment(true, "", true, callback: (ok, answer) => results.Add((ok, answer is not null)));
        Assert.Empty(results);

        StepUntil(() => ZolGm.IsInitialized);
        Assert.Equal([(false, false)], results);
        Assert.True(Log.Contains("Receipt is EMPTY!", LogChannel.Error));

        Reporting.Payment(false, "receipt-1", true, 4.99m, "EUR", (ok, answer) => results.Add((ok, answer is not null)));
        // The flag is set within the call itself, before any host step.
        Assert.True(Reporting.IsPaymentInProgress);
        // The first payment is waited for before the second begins, which also fixes the order of
        // the rows compared below.
        StepUntil(() => results.Count == 2);
        Reporting.Payment(true, "receipt-2", false, callback: (ok, answer) => results.Add((ok, answer is not null)));
        StepUntil(() => results.Count == 3);

        Assert.Equal([(false, false), (true, true), (true, true)], results);
        // Price and currency left out of the call are stored as empty text, and booleans as 0 or
        // 1.
        Assert.Equal([["0", "receipt-1", "4.99", "EUR", "1"], ["1", "receipt-2", "", "", "0"]],
            _server.Rows("SELECT is_subscription, receipt, price, currency, user_initiated FROM payments ORDER BY id"));
    }

    [Fact]
    public void The_push_token_is_sent_once_per_installation_and_the_ab_test_answer_reaches_the_caller()
    {
        _server.Start();
        StartController(_server.BaseUrl);
        StepUntil(() => ZolGm.IsInitialized);

        Reporting.UpdatePushToken("push-1", "one-signal-id");
        StepUntil(() => ZolGm.Config!.IsPushTokenSent);
        Reporting.UpdatePushToken("push-2", null);
        Host.StepFrames(2);
        // The second token is turned down on the client, so the players row below still holds
        // "push-1".
        Assert.True(Log.Contains("PushToken is ALREADY updated!", LogChannel.Error));

        // Null means no answer yet, which keeps the wait apart from an answer of false.
        bool? abTestResult = null;
        Reporting.UpdateAbTestAttributes(3, 2, ok => abTestResult = ok);
        StepUntil(() => abTestResult is not null);

        Assert.True(abTestResult);
        Assert.Equal([["push-1", "3", "2"]], _server.Rows("SELECT push_token, ab_test_id, ab_test_group FROM players"));
    }

    [Fact]
    public void A_push_token_the_backend_did_not_take_goes_again_ten_seconds_later()
    {
        var pushAnswers = 0;
        // The registration is accepted, the first push token gets a 500 and later ones succeed.
        // The counter is changed while requests are served, hence Interlocked here and
        // Volatile.Read in the test.
        using var server = new LoopbackHttpServer
        {
            Respond = request => request.Path == "/initialize" ? (200, Accepted(), TimeSpan.Zero)
                : Interlocked.Increment(ref pushAnswers) == 1 ? (500, "{\"ServerReturnCode\":-1}", TimeSpan.Zero) : (200, "{\"ServerReturnCode\":0}", TimeSpan.Zero),
        };
        StartController(server.Url("").TrimEnd('/'));
        StepUntil(() => ZolGm.IsInitialized);

        Reporting.UpdatePushToken("push-1", null);
        // The server counts a request before the client has its answer, so the test also waits
        // until no request is open; only then has the failure that starts the ten seconds been
        // received.
        StepUntil(() => Volatile.Read(ref pushAnswers) == 1 && !Web.Sent.Exists(s => !s.Request.IsDone));
        Assert.False(ZolGm.Config!.IsPushTokenSent);
        // 9.9 seconds must bring no second request; 0.2 more make 10.1 and pass the interval.
        StepSecondsAnswered(9.9);
        Assert.Equal(1, Volatile.Read(ref pushAnswers));
        StepSecondsAnswered(0.2);
        StepUntil(() => ZolGm.Config.IsPushTokenSent);
        Assert.Equal(2, Volatile.Read(ref pushAnswers));
    }

    [Fact]
    public void An_advertising_id_known_at_registration_goes_with_it_and_is_not_sent_again()
    {
        _server.Start();
        Application.AdvertisingIdentifier = "6d1f0a9e-1111-2222-3333-444455556666";
        StartController(_server.BaseUrl);
        // Waits for the controller and not just for ZolGm, then steps three more frames, so that a
        // separate update of the id would have had its chance to be sent.
        StepUntil(() => ZolGmControllerBase.IsInitialized);
        Host.StepFrames(3);

        Assert.True(ZolGm.Config!.IsAdvertisingIdUpdated);
        Assert.True(Log.Contains("Advertising Id is ALREADY Sent!"));
        Assert.DoesNotContain(Web.Sent, s => s.Request.Url.EndsWith("/updatePlayerAdvertiserId", StringComparison.Ordinal));
        Assert.Equal([["6d1f0a9e-1111-2222-3333-444455556666"]], _server.Rows("SELECT advertiser_id FROM players"));
    }

    public override void Dispose()
    {
        // The fixture is torn down before the server that its client talks to.
        base.Dispose();
        _server.Dispose();
    }
}
