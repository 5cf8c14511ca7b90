/*
 * Checks two promises of a headless world: application events reach the listeners on active
 * objects, and a run is decided by its seed. Small components attached to scene objects write down
 * what they hear or draw, and the tests compare those lists. The world's notify methods stand for
 * the window's events, so no window is needed.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Tests.Hosting;

public class ApplicationEventsTests
{
    [Fact]
    public void PauseFocusAndQuitReachActiveListenersAndSavePreferences()
    {
        var preferences = new CountingPreferences();
        using var host = new HeadlessHost(PlatformServices.Headless(preferences: preferences));
        var world = host.World;
        var awake = world.CreateObject("awake").AddComponent<Listener>();
        var asleep = world.CreateObject("asleep").AddComponent<Listener>();
        // It is switched off after the component is added, so the listener exists in the world and
        // is skipped only because its object is inactive.
        asleep.SceneObject.SetActive(false);

        world.NotifyFocus(false);
        world.NotifyPause(true);
        world.NotifyPause(false);
        world.NotifyQuit();

        Assert.Equal(["focus:False", "pause:True", "pause:False", "quit"], awake.Heard);
        Assert.Empty(asleep.Heard);
        Assert.Equal(2, preferences.Saves); // on pause and on quit
    }

    [Fact]
    public void TheSameSeedGivesTheSameRun()
    {
        // Each call builds its own host, so two runs have nothing in common but the seed. The list
        // belongs to the caller and outlives the host.
        static List<float> Run(int seed)
        {
            using var host = new HeadlessHost(PlatformServices.Headless(seed));
            var values = new List<float>();
            host.World.CreateObject("roller").AddComponent<Roller>().Values = values;
            host.StepFrames(20);
            return values;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    private sealed class Listener : Component, IApplicationListener
    {
        public List<string> Heard { get; } = [];

        public void OnApplicationPause(bool paused) => Heard.Add($"pause:{paused}");
        public void OnApplicationFocus(bool focused) => Heard.Add($"focus:{focused}");
        public void OnApplicationQuit() => Heard.Add("quit");
    }

    private sealed class Roller : Component
    {
        public List<float> Values { get; set; } = [];

        /// <summary>
        /// Draws a float and then an integer each frame, so a difference in either kind of draw, or
        /// in their order, shows in the sum.
        /// </summary>
        protected internal override void Update() => Values.Add(World.Random.Range(0f, 100f) + World.Random.Range(0, 10));
    }

    private sealed class CountingPreferences : MemoryPreferences
    {
        public int Saves { get; private set; }

        /// <summary>
        /// Counts without calling the base, since only the number of saves matters here.
        /// </summary>
        public override void Save() => Saves++;
    }
}
