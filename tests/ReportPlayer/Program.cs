using System.Globalization;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Sessions;

// Plays levels headless with the backend client on the preferences in the folder given, reporting to
// the GM server at the URL given. "play" plays for ever, printing "durable STEP STATUS" each time a
// level's run has been stopped (from then on it must reach the server) and "paused S" after each
// pause, with the session's stored seconds S; the crash test kills it at random moments while the
// server is down. "play-online" plays against a server that is up: after each run it waits until the
// server has taken it, prints "taken STEP STATUS" and idles a second, the moment the crash test kills
// it in. "deliver" waits until every stored report has been taken, prints "delivered" and ends.
if (args.Length != 3 || args[0] is not ("play" or "play-online" or "deliver"))
{
    Console.Error.WriteLine("usage: ConvoyRush.ReportPlayer play|play-online|deliver <folder> <gm-url>");
    return 2;
}
var deliver = args[0] == "deliver";
var online = args[0] == "play-online";
// The game's key comes from the environment, as a command line is visible to other users.
const string SecretKeyVariable = "REPORT_PLAYER_SECRET_KEY";

var log = new MemoryLogSink();
var services = PlatformServices.Headless(preferences: new FilePreferences(args[1], log), log: log, seed: Environment.ProcessId);
using var host = new HeadlessHost(services, frameDelta: 1f / 60f);
StudioBoot.Start(host.World, [typeof(ZolRuntime).Assembly], new GmConnection
{
    GameId = 7,
    SecretKey = Environment.GetEnvironmentVariable(SecretKeyVariable) ?? "",
    TrackerUrl = args[2],
});
host.StepUntil(() => ZolGmControllerBase.IsInitialized);
var progress = ZolGm.PlayerProgress!;
Console.Out.WriteLine("start");
Console.Out.Flush();

bool RunsTaken() => ZolGm.IsInitialized
    && progress.FinalizedProgress.Count == 0 && !CoroutineController.IsCoroutineRunning(ConvoyRush.Studio.Gm.Progress.ZolGmPlayerProgress.SendCoroutineKey);

// The manual clock waits for the network, so no request times out ahead of its answer.
void StepWithNetwork()
{
    SpinWait.SpinUntil(() => !host.World.MainThread.IsEmpty, TimeSpan.FromMilliseconds(2));
    host.Step();
}

if (deliver)
{
    var preferences = host.World.Preferences;
    bool Delivered() => RunsTaken()
        && preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey, "{}") == "{}"
        && preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys, "").Length == 0
        && ZolGmSessionReporting.StoredDuration == 0;
    for (var frame = 0; frame < 20_000 && !Delivered(); frame++)
        StepWithNetwork();
    var delivered = Delivered();
    if (!delivered)
    {
        Console.Error.WriteLine($"initialized {ZolGm.IsInitialized}, unsent runs {progress.FinalizedProgress.Count}, session seconds {ZolGmSessionReporting.StoredDuration}, "
            + $"records {preferences.GetString(ZolGmSessionReporting.SentImpressionDataKey, "{}")}, keys {preferences.GetString(ZolGmSessionReporting.UpdatedSessionDataKeys, "")}");
        foreach (var (channel, message) in log.Lines.Where(l => l.Channel != LogChannel.Info).TakeLast(20))
            Console.Error.WriteLine(channel + " " + message);
    }
    Console.Out.WriteLine(delivered ? "delivered" : "NOT delivered");
    return delivered ? 0 : 1;
}

var random = new Random(Environment.ProcessId);
while (true)
{
    progress.StartProgress();
    host.StepFrames(random.Next(30, 600));
    var status = random.Next(2);
    var level = ConvoyRush.Studio.Gm.Progress.ZolGmPlayerProgress.CurrentLevel;
    progress.StopProgress(status);
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"durable L{level:D3} {status}"));
    Console.Out.Flush();
    if (online)
    {
        for (var frame = 0; frame < 20_000 && !RunsTaken(); frame++)
            StepWithNetwork();
        Console.Out.WriteLine(RunsTaken() ? string.Create(CultureInfo.InvariantCulture, $"taken L{level:D3} {status}") : "NOT taken");
        Console.Out.Flush();
        Thread.Sleep(1000);
        continue;
    }
    if (random.Next(3) == 0)
    {
        host.World.NotifyPause(true);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"paused {ZolGmSessionReporting.StoredDuration}"));
        Console.Out.Flush();
        host.World.NotifyPause(false);
    }
}
