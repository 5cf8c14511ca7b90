using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Tests;

/// <summary>The studio facades are process-wide, so every test that touches them runs in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StudioCollection
{
    public const string Name = "Studio statics";
}

/// <summary>A fresh headless world handed to the facades, with the logger switch on so lines can be read back.</summary>
public abstract class StudioTest : IDisposable
{
    protected StudioTest(PlatformServices? services = null) => Start(services);

    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>Ends this world and starts a new process-like run on <paramref name="preferences"/>, as the next launch would.</summary>
    protected void Restart(IPreferences preferences) => Restart(PlatformServices.Headless(preferences: preferences));

    /// <summary>Ends this world and starts a new process-like run on <paramref name="services"/>.</summary>
    protected void Restart(PlatformServices services)
    {
        Host.Dispose();
        Start(services);
    }

    private void Start(PlatformServices? services)
    {
        ZolRuntime.Reset();
        Host = new HeadlessHost(services);
        ZolRuntime.Initialize(Host.World);
        ZolLog.IsDebugModeOn = true;
    }

    protected MemoryLogSink Log => (MemoryLogSink)Host.World.Log;

    public virtual void Dispose()
    {
        Host.Dispose();
        ZolRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
