/*
 * Covers four helpers: Unix time conversion, a watcher that polls the network state, a base class
 * for scene singletons, and a dictionary that is stored as two JSON arrays. The watcher and
 * singleton tests derive from StudioTest and move time by stepping Host, so each look of the
 * watcher falls at a predictable point. Both reach their subject through static members and share
 * a test collection, which keeps xUnit from running them in parallel. The date and dictionary
 * tests need no world.
 */
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Tests.Foundation;

public sealed class DateTimeExtensionsTests
{
    /// <summary>
    /// The argument type picks the unit: an int counts seconds and a long milliseconds, so 1 and 1L
    /// give different dates. Zero and negative input map to DateTime.MinValue, not to 1970, and a
    /// value past the calendar's end is held at DateTime.MaxValue.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime> Cases => new()
    {
        { "1 s", 1.FromUnixTimestamp(), new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc) },
        { "1 ms", 1L.FromUnixTimestamp(), new DateTime(1970, 1, 1, 0, 0, 0, 1, DateTimeKind.Utc) },
        { "0 s", 0.FromUnixTimestamp(), DateTime.MinValue },
        { "-5 s", (-5).FromUnixTimestamp(), DateTime.MinValue },
        { "0 ms", 0L.FromUnixTimestamp(), DateTime.MinValue },
        { "-5 ms", (-5L).FromUnixTimestamp(), DateTime.MinValue },
        { "server time", 1_766_448_000_000L.FromUnixTimestamp(), new DateTime(2025, 12, 23, 0, 0, 0, DateTimeKind.Utc) },
        { "past the last date", long.MaxValue.FromUnixTimestamp(), DateTime.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Unix_time_converts_to_utc_dates(string _, DateTime actual, DateTime expected)
    {
        Assert.Equal(expected, actual);
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check. The
        // MinValue rows are left out of it.
        if (expected != DateTime.MinValue)
            Assert.Equal(DateTimeKind.Utc, actual.Kind);
    }
}

[Collection(StudioCollection.Name)]
public sealed class InternetConnectionControllerTests : StudioTest
{
    private readonly List<bool> _changes = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and the handler is in
    /// place before Initialize is called.
    /// </summary>
    public InternetConnectionControllerTests() => InternetConnectionController.StatusChanged += _changes.Add;

    private HeadlessApplicationServices Application => (HeadlessApplicationServices)Host.World.Services.Application;

    [Fact]
    public void Status_is_read_at_once_and_then_once_a_second()
    {
        // Initialize reads the state within the call, so HasConnection is already right before any
        // frame is stepped.
        Application.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        Assert.False(InternetConnectionController.HasConnection);
        Application.Reachability = NetworkReachability.ViaCarrierData;
        InternetConnectionController.Initialize();
        Host.Step();
        // The watcher's first look is one frame after Initialize.
        Assert.Equal([true], _changes);

        // Carrier data and local area both count as connected, so switching between them adds no
        // event even though 1.1 seconds include another look.
        Application.Reachability = NetworkReachability.ViaLocalArea;
        Host.StepSeconds(1.1);
        Assert.Equal([true], _changes);

        Application.Reachability = NetworkReachability.NotReachable;
        Host.StepSeconds(1.1);
        Assert.Equal([true, false], _changes);
    }

    /// <summary>
    /// The first look comes one frame after Initialize and the next about a second later. The
    /// network drops at 0.2 seconds and is back at 0.5, so both looks see it up and only the first
    /// report is recorded.
    /// </summary>
    [Fact]
    public void Loss_and_return_between_two_looks_goes_unreported()
    {
        InternetConnectionController.Initialize();
        Host.StepSeconds(0.2);
        Application.Reachability = NetworkReachability.NotReachable;
        Host.StepSeconds(0.3);
        Application.Reachability = NetworkReachability.ViaLocalArea;
        Host.StepSeconds(3);
        Assert.True(InternetConnectionController.HasConnection);
        Assert.Equal([true], _changes);
    }

    [Fact]
    public void Action_waits_for_the_first_look_that_sees_the_network()
    {
        Application.Reachability = NetworkReachability.NotReachable;
        InternetConnectionController.Initialize();
        var runs = 0;
        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        // Several looks pass while offline, and none of them may release the action.
        Host.StepSeconds(2.5);
        Assert.Equal(0, runs);

        Application.Reachability = NetworkReachability.ViaLocalArea;
        var back = Host.World.Time.UnscaledTime;
        Assert.True(Host.StepUntil(() => runs > 0));
        // The wait is at most one polling interval of a second, with a little slack for the frame.
        Assert.InRange(Host.World.Time.UnscaledTime - back, 0, 1.01);

        // Another loss and return must not run the action again: it is dropped after its first
        // run.
        Application.Reachability = NetworkReachability.NotReachable;
        Host.StepSeconds(1.1);
        Application.Reachability = NetworkReachability.ViaLocalArea;
        Host.StepSeconds(1.1);
        Assert.Equal(1, runs);

        // With a connection already known, the action runs inside the call, before any step.
        InternetConnectionController.DoAfterConnectionAvailable(() => runs++);
        Assert.Equal(2, runs);
    }
}

[Collection(StudioCollection.Name)]
public sealed class SingletonBehaviourTests : StudioTest
{
    private sealed class Manager : SingletonBehaviour<Manager>
    {
        public int Awakenings { get; private set; }

        /// <summary>
        /// Counts the set-up calls, which lets the tests tell a surviving instance from one that
        /// was turned away or set up twice.
        /// </summary>
        protected override void OnAwake() => Awakenings++;
    }

    [Fact]
    public void First_component_survives_and_a_second_destroys_its_own_object()
    {
        var first = Host.World.CreateObject("First").AddComponent<Manager>();
        var secondObject = Host.World.CreateObject("Second");
        secondObject.AddComponent<Manager>();
        Host.Step();

        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.Awakenings);
        // The duplicate takes its whole scene object with it, not only the component, so other
        // components on that object would go too.
        Assert.True(secondObject.IsDestroyed);
    }

    /// <summary>
    /// A destroyed instance must not linger as the current one, or the second manager would be
    /// treated as a duplicate; its single awakening shows that it was accepted.
    /// </summary>
    [Fact]
    public void Instance_is_found_again_after_its_object_is_destroyed()
    {
        var first = Host.World.CreateObject("First").AddComponent<Manager>();
        first.SceneObject.Destroy();
        Host.Step();
        var second = Host.World.CreateObject("Second").AddComponent<Manager>();
        Assert.Same(second, Manager.Instance);
        Assert.Equal(1, second.Awakenings);
    }

    /// <summary>
    /// Reading Instance without a component returns null and logs an error; it neither throws nor
    /// creates one.
    /// </summary>
    [Fact]
    public void Missing_instance_is_reported()
    {
        Assert.Null(Manager.Instance);
        Assert.True(Log.Contains("An instance of " + typeof(Manager).FullName + " is needed in the scene, but there is none.", LogChannel.Error));
    }
}

public sealed class SerializableDictionaryTests
{
    public sealed class Prices : SerializableDictionary<string, int>;

    public sealed class Holder
    {
        public Prices Prices = new();
    }

    [Fact]
    public void Round_trips_through_json_as_parallel_key_and_value_arrays()
    {
        var holder = new Holder();
        holder.Prices.Add("car", 30);
        holder.Prices.Add("bike", 20);

        var json = JsonUtility.ToJson(holder);
        // Position links the arrays: the first key belongs to the first value, in the order of
        // adding. The names m_keys and m_values are part of the stored format, so renaming them
        // would break data already saved.
        Assert.Equal("""{"Prices":{"m_keys":["car","bike"],"m_values":[30,20]}}""", json);

        var read = JsonUtility.FromJson<Holder>(json);
        Assert.Equal(new Dictionary<string, int> { ["car"] = 30, ["bike"] = 20 }, read.Prices);
    }

    /// <summary>
    /// Two keys and one value can't be paired, so the read is ignored as a whole and the earlier
    /// entry for "car" survives.
    /// </summary>
    [Fact]
    public void Arrays_of_different_lengths_leave_the_entries_as_they_were()
    {
        var prices = new Prices { ["car"] = 30 };
        JsonUtility.FromJsonOverwrite("""{"m_keys":["a","b"],"m_values":[1]}""", prices);
        Assert.Equal(30, Assert.Single(prices).Value);
    }

    /// <summary>
    /// A repeated key throws; the later value does not silently win.
    /// </summary>
    [Fact]
    public void A_repeated_key_fails() =>
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Prices>("""{"m_keys":["a","a"],"m_values":[1,2]}"""));
}
