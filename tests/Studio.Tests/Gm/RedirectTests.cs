using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Progress;
using ConvoyRush.Studio.Gm.Sessions;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// Every request carries the secret key. A tracker that answers one endpoint with a redirect to
/// another address: nothing reaches that address, and the report does not count as delivered.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class RedirectTests() : GmTest(GmServices())
{
    private const string Taken = "{\"ServerReturnCode\":0}";

    private readonly LoopbackHttpServer _elsewhere = new() { Respond = _ => (200, Taken, TimeSpan.Zero) };
    private readonly LoopbackHttpServer _tracker = new();
    private bool? _told;

    /// <summary>Each endpoint with its first attempt's time-out in seconds (none: null) and whether chunked transfer is off.</summary>
    public static TheoryData<string, int?, bool> Endpoints => new()
    {
        { "/initialize", 5, true },
        { "/updatePlayerProgress", 30, true },
        { "/updateSession", null, false },
        { "/updateSessionData", 10, false },
        { "/updateSessionDataSuccess", 10, false },
        { "/payment", null, false },
        { "/updatePlayerPushAttributes", 10, false },
        { "/updatePlayerAbTestAttributes", 10, false },
        { "/updatePlayerAdvertiserId", 10, false },
        { "/performance", null, true },
        { "/designEvents", 10, false },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void A_redirect_takes_the_key_nowhere_else_and_the_report_does_not_count_as_delivered(string path, int? timeoutSeconds, bool chunkedOff)
    {
        var endpoint = GmEndpoints.All.Append(GmEndpoints.DesignEvents).Single(e => e.Path == path);
        var (report, delivered) = Row(endpoint);
        _tracker.Location = _elsewhere.Url(path);
        _tracker.Respond = request => request.Path == path
            // The redirect's own body says "taken": it is no answer of the backend's all the same.
            ? (307, Taken, TimeSpan.Zero)
            : (200, request.Path == GmEndpoints.Initialize.Path ? Registered(legacy: endpoint == GmEndpoints.UpdateSession) : Taken, TimeSpan.Zero);
        StartController(_tracker.Url("").TrimEnd('/'));
        if (endpoint != GmEndpoints.Initialize)
            StepUntil(() => ZolGm.IsInitialized);

        report();
        StepUntil(() => Web.Sent.Exists(s => s.Request.Url.EndsWith(path, StringComparison.Ordinal) && s.Request.IsDone));
        StepSecondsAnswered(1);

        var sent = Web.Sent.First(s => s.Request.Url.EndsWith(path, StringComparison.Ordinal));
        Assert.Equal(307, sent.Request.StatusCode);
        Assert.Equal(new WebRequestOptions
        {
            Timeout = timeoutSeconds is { } seconds ? TimeSpan.FromSeconds(seconds) : null,
            ExpectContinue = false,
            ChunkedTransfer = chunkedOff ? false : null,
            FollowRedirects = false,
            MaxResponseBytes = 1024 * 1024,
            // The legacy session report is the one whose answer is neither waited for nor read.
            ReadAnswer = endpoint != GmEndpoints.UpdateSession,
        }, sent.Options);
        Assert.Empty(_elsewhere.Received);
        Assert.False(delivered(), "the report counts as delivered");
        Assert.True(Log.Contains(path + " answered 307 with a redirect", LogChannel.Warning));
    }

    /// <summary>How a row's report is made, and whether the client holds it for delivered.</summary>
    private (Action Report, Func<bool> Delivered) Row(GmEndpoint endpoint)
    {
        var preferences = Host.World.Preferences;
        Action activeTime = () =>
        {
            Host.StepSeconds(2);
            Host.World.NotifyFocus(false);
        };
        return endpoint.Path switch
        {
            "/initialize" => (() => { }, () => ZolGm.IsInitialized),
            "/updatePlayerProgress" => (() =>
            {
                ZolGm.PlayerProgress!.StartProgress();
                Host.StepSeconds(1);
                ZolGm.PlayerProgress.StopProgress(1);
            }, () => !preferences.HasKey(ZolGmPlayerProgress.PlayerProgressKey)),
            // Its answer is never read: nothing about it counts as delivered.
            "/updateSession" => (activeTime, () => false),
            "/updateSessionData" => (activeTime, () => preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey, "{}") == "{}"),
            "/updateSessionDataSuccess" => (activeTime, () => preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys, "").Length == 0),
            "/payment" => (() => ZolGm.Reporting!.Payment(false, "receipt", true, callback: (ok, _) => _told = ok), () => _told != false),
            "/updatePlayerPushAttributes" => (() => ZolGm.Reporting!.UpdatePushToken("push", null), () => ZolGm.Config!.IsPushTokenSent),
            "/updatePlayerAbTestAttributes" => (() => ZolGm.Reporting!.UpdateAbTestAttributes(1, 2, ok => _told = ok), () => _told != false),
            "/updatePlayerAdvertiserId" => Posted(endpoint, () => ZolGm.CreateRequest().Add(GmFields.PlayerId, 4242).Add(GmFields.AdvertiserId, "a")),
            "/performance" => (() => ZolGm.LiveTune!.ReportPerformance(7, 50, 60), () => Log.Contains("Performance report is sent!")),
            "/designEvents" => (() => new GmDesignEventCollector().Send("4242", [new QueuedDesignEvent(1, "Level", 5)], answer => _told = answer == CollectorAnswer.Accepted),
                () => _told != false),
            _ => throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint.Path, "a row for every endpoint"),
        };
    }

    /// <summary>A report made through the post path itself, where no reporter sends it on its own in a short run.</summary>
    private static (Action, Func<bool>) Posted(GmEndpoint endpoint, Func<GmForm> form)
    {
        WebRequest? request = null;
        return (() => request = GmPost.Send(endpoint, form()), () => GmPost.Succeeded(endpoint, request!, out _));
    }

    private static string Registered(bool legacy) =>
        "{\"ServerReturnCode\":0,\"playerId\":4242,\"gameSettings\":\"{\\\"trackProgress\\\":true,\\\"legacyMarketingEnabled\\\":"
        + (legacy ? "true" : "false") + "}\",\"settings\":\"{}\"}";

    public override void Dispose()
    {
        base.Dispose();
        _tracker.Dispose();
        _elsewhere.Dispose();
    }
}
