using System.Collections;
using System.Net;
using System.Net.Sockets;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Engine.Tests.Services;

public class HttpWebRequestsTests
{
    /// <summary>
    /// The keys are not in alphabetical order, so sorting them would show in the body. The values
    /// need escaping, are empty or lie outside ASCII.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] _fields =
    [
        new("zeta", "2"),
        new("alpha", "x y&z=é+%"),
        new("empty", ""),
        new("emoji", "😀"),
    ];

    [Fact]
    public void The_form_is_posted_as_given_and_the_answer_completes_on_the_main_thread_inside_a_frame()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (201, "<html>not json {</html>", TimeSpan.Zero) };
        using var host = new HeadlessHost();
        var web = new HttpWebRequests();
        var mainThread = Environment.CurrentManagedThreadId;
        (int Thread, bool InFrame)? completion = null;

        var request = web.PostForm(server.Url("/initialize"), _fields, new WebRequestOptions(), host.World.MainThread);
        // Attaching after the post misses nothing, because completion waits for a frame and none
        // has run yet.
        request.Completed += _ => completion = (Environment.CurrentManagedThreadId, host.World.InFrame);

        // Waits without stepping until the answer has been queued. The request must still be
        // unfinished at that point, which shows that the frame completes it and not the network
        // thread.
        Assert.True(SpinWait.SpinUntil(() => !host.World.MainThread.IsEmpty, TimeSpan.FromSeconds(10)));
        Assert.False(request.IsDone);
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal((mainThread, true), completion);
        Assert.Equal((201, (string?)null, "<html>not json {</html>"), (request.StatusCode, request.Error, request.Body));

        var received = Assert.Single(server.Received);
        Assert.Equal(("POST", "/initialize"), (received.Method, received.Path));
        // A space is sent as %20 and not as a plus sign, a real plus becomes %2B, and an empty
        // value keeps its key and equals sign.
        Assert.Equal("zeta=2&alpha=x%20y%26z%3D%C3%A9%2B%25&empty=&emoji=%F0%9F%98%80", received.BodyText);
        Assert.Equal("application/x-www-form-urlencoded; charset=utf-8", received.Headers["Content-Type"]);
        // The length counts encoded bytes. A known length also means the body need not be sent in
        // chunks.
        Assert.Equal(received.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), received.Headers["Content-Length"]);
        Assert.False(received.Headers.ContainsKey("Expect"));
        Assert.False(received.Headers.ContainsKey("Transfer-Encoding"));
    }

    [Fact]
    public void The_continue_and_chunked_switches_reach_the_wire()
    {
        using var server = new LoopbackHttpServer();
        using var host = new HeadlessHost();
        // The opposite of the defaults checked above: both headers must appear and the decoded
        // body must stay the same.
        var request = new HttpWebRequests().PostForm(server.Url(), _fields, new WebRequestOptions { ExpectContinue = true, ChunkedTransfer = true }, host.World.MainThread);

        Assert.True(host.StepUntil(() => request.IsDone));
        Assert.Equal((200, "ok"), (request.StatusCode, request.Body));
        var received = Assert.Single(server.Received);
        Assert.Equal("100-continue", received.Headers["Expect"]);
        Assert.Contains("chunked", received.Headers["Transfer-Encoding"], StringComparison.Ordinal);
        Assert.Equal(FormEncoding.Encode(_fields), received.BodyText);
    }

    [Fact]
    public void A_redirect_is_the_answer_unless_a_request_asks_to_follow_and_an_unread_answer_leaves_its_body()
    {
        using var elsewhere = new LoopbackHttpServer();
        using var server = new LoopbackHttpServer { Respond = _ => (307, "moved", TimeSpan.Zero), Location = elsewhere.Url("/taken") };
        using var host = new HeadlessHost();
        var web = new HttpWebRequests();

        var kept = web.PostForm(server.Url(), _fields, new WebRequestOptions(), host.World.MainThread);
        var unread = web.PostForm(server.Url(), _fields, new WebRequestOptions { ReadAnswer = false }, host.World.MainThread);
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return kept.IsDone && unread.IsDone; }, TimeSpan.FromSeconds(10)));
        Assert.Equal((307, "moved"), (kept.StatusCode, kept.Body));
        Assert.Equal((307, (string?)null, ""), (unread.StatusCode, unread.Error, unread.Body));
        Assert.Empty(elsewhere.Received);

        var followed = web.PostForm(server.Url(), _fields, new WebRequestOptions { FollowRedirects = true }, host.World.MainThread);
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return followed.IsDone; }, TimeSpan.FromSeconds(10)));
        Assert.Equal((200, "ok"), (followed.StatusCode, followed.Body));
        Assert.Single(elsewhere.Received);
    }

    [Fact]
    public void An_error_status_keeps_its_body_and_is_not_a_transport_error()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (500, "{\"ServerReturnCode\":3}", TimeSpan.Zero) };
        using var host = new HeadlessHost();
        var request = new HttpWebRequests().PostForm(server.Url(), [], new WebRequestOptions(), host.World.MainThread);

        Assert.True(host.StepUntil(() => request.IsDone));
        // Error stays null because an answer did arrive; callers have to look at the status code
        // to see the failure.
        Assert.Equal((500, (string?)null, "{\"ServerReturnCode\":3}"), (request.StatusCode, request.Error, request.Body));
    }

    [Fact]
    public void A_time_out_follows_the_world_clock_and_a_closed_port_is_refused_both_with_status_zero()
    {
        using var server = new LoopbackHttpServer { Respond = _ => (200, "late", TimeSpan.FromSeconds(20)) };
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var host = new HeadlessHost();

        var slow = host.World.Services.PostForm(server.Url(), [], new WebRequestOptions { Timeout = TimeSpan.FromSeconds(5) });
        var refused = host.World.Services.PostForm($"http://127.0.0.1:{closedPort}/", [], new WebRequestOptions());
        host.StepSeconds(4.9);
        Assert.False(slow.IsDone);
        // Five seconds on the manual clock pass at once: the slow server is never waited for.
        host.StepSeconds(0.2);
        Assert.True(slow.IsDone);
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return refused.IsDone; }, TimeSpan.FromSeconds(10)));

        Assert.Equal((0, Platform.WebRequest.TimeoutError, ""), (slow.StatusCode, slow.Error, slow.Body));
        Assert.Equal(0, refused.StatusCode);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.Equal("", refused.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_longer_than_the_limit_is_not_read(bool chunked)
    {
        var big = new string('x', 70_000);
        using var server = new LoopbackHttpServer { Respond = _ => (200, big, TimeSpan.Zero), ChunkedAnswers = chunked };
        using var host = new HeadlessHost();

        var request = host.World.Services.PostForm(server.Url(), [], new WebRequestOptions { MaxResponseBytes = 65_536 });
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return request.IsDone; }, TimeSpan.FromSeconds(10)));

        Assert.Equal("", request.Body);
        Assert.Contains("longer than 65536 bytes", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        using var server = new LoopbackHttpServer { Respond = r => (200, "echo " + r.BodyText, TimeSpan.Zero) };
        using var host = new HeadlessHost();
        // Url must be set before Begin, since the routine reads it when it makes the post.
        var waiter = host.World.CreateObject("waiter").AddComponent<Waiter>();
        waiter.Url = server.Url();
        waiter.Begin();

        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return waiter.Answer is not null; }, TimeSpan.FromSeconds(10)));
        Assert.Equal("echo a=1", waiter.Answer);
    }

    private sealed class Waiter : Component
    {
        public string Url = "";
        /// <summary>
        /// Stays null until the routine has resumed, which is what the test polls for.
        /// </summary>
        public string? Answer;

        public void Begin() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var request = new HttpWebRequests().PostForm(Url, [new("a", "1")], new WebRequestOptions(), World.MainThread);
            // Yielding the request suspends the routine until it is done, so Body is complete on
            // the next line.
            yield return request;
            Answer = request.Body;
        }
    }
}
