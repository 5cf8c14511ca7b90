/*
 * Checks that screens which stay open allocate nothing per frame. The sandbox scene is started, a
 * popup and then an overlay are opened through the static Nav, and the settled state is measured.
 * An empty host is measured afterwards for comparison, once the shared runtime state has been
 * reset. Only the byte figure decides the result; times and ratio are printed for information.
 */
using ConvoyRush.Desktop.NavigationSandbox;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Game;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Bench;

/// <summary>
/// The navigation sandbox headless with a popup shown and an overlay over it (the dimming under the
/// overlay), against an empty headless frame in the same run: showing screens costs nothing per frame.
/// </summary>
internal static class NavigationBenchmark
{
    private const int Warmup = 2_000;
    private const int Frames = 10_000;

    public static bool Run()
    {
        var shown = MeasureShown(out var what);
        FrameFigures empty;
        using (var host = new HeadlessHost(frameDelta: 1f / 60f))
            empty = FrameFigures.Measure(host, Warmup, Frames);
        var ratio = shown.MicrosecondsPerFrame / empty.MicrosecondsPerFrame;
        Console.WriteLine($"navigation: sandbox with {what}, headless");
        Console.WriteLine($"  empty frame      {empty.MicrosecondsPerFrame,8:F2} us, {empty.BytesPerFrame,6:F1} B/frame");
        Console.WriteLine($"  screens shown    {shown.MicrosecondsPerFrame,8:F2} us, {shown.BytesPerFrame,6:F3} B/frame");
        Console.WriteLine($"  ratio shown/empty {ratio,7:F1}x");
        var pass = shown.BytesPerFrame == 0;
        Console.WriteLine($"  target 0 B/frame while screens are shown: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static FrameFigures MeasureShown(out string what)
    {
        // Nav and the runtime behind it are static, so state left by an earlier benchmark in the
        // process is cleared before the scene starts.
        ZolRuntime.Reset();
        try
        {
            using var host = new HeadlessHost(frameDelta: 1f / 60f);
            host.World.Scenes.Register(NavigationSandboxScene.Name, NavigationSandboxScene.Build);
            GameBoot.Start(host.World, NavigationSandboxScene.Name);
            host.Step();
            Nav.Popup.Register(NavigationSandboxScene.InfoPopup);
            // A second of simulated time, 60 frames at this delta, lets the popup open before the
            // overlay is asked for, and the same again follows the overlay.
            host.StepSeconds(1.0);
            Nav.Overlay.Open(NavigationSandboxScene.NoticeOverlay);
            host.StepSeconds(1.0);
            // Without this check a screen that failed to open would leave a cheaper scene to
            // measure, and the figures would pass for the wrong state.
            if (Nav.Popup.ActiveView is null || Nav.Overlay.ActiveView is null)
                throw new InvalidOperationException("The popup and the overlay did not both open.");
            what = $"{Nav.Panel.ActiveParams!.ContentType}, {Nav.Popup.ActiveParams!.ContentType} and {Nav.Overlay.ActiveParams!.ContentType} shown";
            return FrameFigures.Measure(host, Warmup, Frames);
        }
        finally
        {
            // Runs after the host is disposed, as the host's scope ends with the try block, and
            // also when the check above throws.
            ZolRuntime.Reset();
        }
    }
}
