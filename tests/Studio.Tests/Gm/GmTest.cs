using System.Net;
using WebRequest = ConvoyRush.Engine.Platform.WebRequest;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// A headless world with a backend controller pointed at a loopback server. Time moves only when a
/// test steps it; <see cref="StepUntilAnswered"/> waits (in real time) for an answer before it steps,
/// so a time-out on the manual clock never races the network.
/// </summary>
public abstract class GmTest : StudioTest
{
    public const int GameId = 7;
    public const string SecretKey = "k3y+Sécret/42";

    protected GmTest(PlatformServices? services = null) : base(services)
    {
    }

    protected HeadlessApplicationServices Application => (HeadlessApplicationServices)Host.World.Services.Application;

    protected List<InitializationStatus> Statuses { get; } = [];

    /// <summary>Puts the controller in the scene; it registers with <paramref name="trackerUrl"/> from its start on.</summary>
    protected ZolGmController StartController(string trackerUrl, int gameId = GameId, string secretKey = SecretKey)
    {
        ZolGm.StatusChanged += Statuses.Add;
        ZolGmController controller = null!;
        Host.World.CreateObject("GmController", null, obj => controller = obj.AddComponent<ZolGmController>(c =>
        {
            c.GameId = gameId;
            c.SecretKey = secretKey;
            c.TrackerUrl = trackerUrl;
        }));
        return controller;
    }

    protected RecordingWebRequests Web => (RecordingWebRequests)Host.World.Services.Web;

    /// <summary>Headless services with the recording transport and the given preferences, dates, log and design-event queue.</summary>
    protected static PlatformServices GmServices(IPreferences? preferences = null, TimeProvider? dates = null, ILogSink? log = null,
        MainThreadQueue? mainThread = null, IOutsideAnalytics? outsideAnalytics = null) =>
        PlatformServices.Headless(preferences: preferences, log: log, web: new RecordingWebRequests(), dates: dates, mainThread: mainThread,
            outsideAnalytics: outsideAnalytics);

    /// <summary>
    /// Steps until a request is out (at most <paramref name="maxFrames"/> frames), then waits in real
    /// time for its answer and steps the frame that takes it in; the clock never moves while waiting.
    /// </summary>
    protected WebRequest AwaitAnswer(int maxFrames = 200)
    {
        var pending = Web.Sent.FindIndex(s => !s.Request.IsDone);
        if (pending < 0)
        {
            var before = Web.Sent.Count;
            Assert.True(Host.StepUntil(() => Web.Sent.Count > before, maxFrames), "No request went out.");
            pending = before;
        }
        var request = Web.Sent[pending].Request;
        if (!request.IsDone)
        {
            Assert.True(SpinWait.SpinUntil(() => !Host.World.MainThread.IsEmpty, TimeSpan.FromSeconds(10)), "No answer came.");
            Host.Step();
        }
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Steps frame by frame until <paramref name="condition"/> holds, waiting in real time for each
    /// answer in flight before the next frame, so the manual clock never outruns the network.
    /// </summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            if (Web.Sent.Exists(s => !s.Request.IsDone))
                AwaitAnswer();
            else
                Host.Step();
        }
        Assert.True(condition(), "The condition did not come true.");
    }

    /// <summary>Steps <paramref name="seconds"/> of the manual clock, waiting in real time for each answer in flight before the next frame.</summary>
    protected void StepSecondsAnswered(double seconds)
    {
        var end = Host.Clock.Seconds + seconds - 1e-9;
        while (Host.Clock.Seconds < end)
        {
            if (Web.Sent.Exists(s => !s.Request.IsDone))
                AwaitAnswer();
            else
                Host.Step(Math.Min(Host.FrameDelta, end + 1e-9 - Host.Clock.Seconds));
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on.</summary>
    protected static string ClosedUrl()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>An accepted registration answer, with the given members added.</summary>
    protected static string Accepted(long playerId = 4242, string extra = "") =>
        "{\"ServerReturnCode\":0,\"playerId\":" + playerId + ",\"gameSettings\":\"{}\",\"settings\":\"{}\"" + extra + "}";
}
