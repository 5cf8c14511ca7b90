/*
 * Checks how remote settings get from an accepted registration, or from the copy kept in the
 * preferences under "settings", into the store's lookups and the RemoteVariable objects. Deliver
 * plays a whole online start with given settings and returns once the client is initialized, when
 * the values are in place but the controller is not yet ready. The offline tests use ClosedUrl and
 * NotReachable instead, and hand one MemoryPreferences to Restart so that a start finds what was
 * stored before it.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.RemoteSettings;

namespace ConvoyRush.Studio.Tests.Gm;

[Collection(StudioCollection.Name)]
public sealed class RemoteSettingsTests() : GmTest(GmServices())
{
    /// <summary>
    /// Mixes JSON types and texts on purpose: "f" is a number in quotes, "flag" and "yes" are
    /// booleans as text in different case, "c" holds one item that is no number, and "bad" holds no
    /// number at all.
    /// </summary>
    private const string Settings = "{\"a\": 5, \"b\": \"x\", \"c\": [1, \"2\", \"z\"], \"f\": \"2.5\", \"flag\": \"false\", \"yes\": \"TRUE\", \"o\": {\"k\": 1}, \"bad\": [\"p\", \"q\"]}";

    private void Deliver(string settingsJson)
    {
        // Relies on Accepted writing "settings":"{}" exactly like this. If that text changed,
        // Replace would find nothing and the tests would run on empty settings.
        var answer = Accepted(extra: "").Replace("\"settings\":\"{}\"", "\"settings\":" + JsonText(settingsJson), StringComparison.Ordinal);
        // The server lives only until this method returns, which is enough because the answer has
        // been handled by then.
        using var server = new LoopbackHttpServer { Respond = _ => (200, answer, TimeSpan.Zero) };
        StartController($"http://127.0.0.1:{server.Port}");
        AwaitAnswer();
        Assert.Equal(InitializationStatus.Initialized, ZolGm.Status);
    }

    /// <summary>
    /// Backslashes are doubled before the quotes are escaped. In the other order the backslash
    /// added for a quote would be doubled too, and the quote would end the string early. Only these
    /// two characters are escaped, so the text must hold no control characters.
    /// </summary>
    private static string JsonText(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    [Fact]
    public void Lookups_read_the_values_by_their_text()
    {
        Deliver(Settings);
        var store = ZolGm.RemoteSettings;

        // The default is for a missing key only: "b" holds the text "x", which is no number and
        // gives 0 and not the default 1. GetFloat does the same, and GetBool gives false for it
        // even with a default of true.
        Assert.Equal((5, 0, 1), (store.GetInt("a", 1), store.GetInt("b", 1), store.GetInt("missing", 1)));
        Assert.Equal((2.5f, 0f, 9f), (store.GetFloat("f", 1f), store.GetFloat("b", 1f), store.GetFloat("missing", 9f)));
        Assert.Equal((false, true, false, true), (store.GetBool("flag", true), store.GetBool("yes", false), store.GetBool("b", true), store.GetBool("missing", true)));
        Assert.Equal(("x", "5", "d"), (store.GetString("b", ""), store.GetString("a", ""), store.GetString("missing", "d")));
        // Items are converted one by one: 1 and "2" are kept and "z" is dropped. When no item is
        // left, as with "bad", or the value is no list, as with "a", the default list is returned.
        Assert.Equal([1, 2], store.GetArray("c", new List<int> { 9 }));
        Assert.Equal([9], store.GetArray("bad", new List<int> { 9 }));
        Assert.Equal([9], store.GetArray("a", new List<int> { 9 }));
        Assert.True(Log.Contains("Incoming object is NOT list!!!!", LogChannel.Error));
        var stored = store.GetObject("o", []);
        // Two lookups return the same instance, so a change made by one caller would be seen by
        // the next.
        Assert.Same(stored, store.GetObject("o", []));
        var fallback = new Dictionary<string, object?> { ["d"] = 1 };
        // The key exists but holds text, and the caller's fallback is not what comes back, unlike
        // with GetArray.
        Assert.NotSame(fallback, store.GetObject("b", fallback));
        Assert.True(store.HasKey("a"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void Remote_variables_take_the_delivered_values_before_readiness_which_comes_one_fixed_step_later()
    {
        var flag = new RemoteBool("flag", true);
        var count = new RemoteInt("a", 1);
        var missing = new RemoteString("missing", "default");
        var order = new List<string>();
        flag.ValueUpdated += () => order.Add("variable");
        ZolGmControllerBase.DoAfterInitialized(() => order.Add("ready"));

        Deliver(Settings);

        // Deliver has returned after initialization, yet only the variable has been updated;
        // readiness is still to come.
        Assert.Equal(["variable"], order);
        Assert.Equal((false, true, 5), (flag.Value, flag.IsUpdated, (int)count));
        Assert.Equal(("default", false), (missing.Value, missing.IsUpdated));
        Assert.True(Log.Contains("Key: 'missing' does not exist in VeskRemoteSettings.", LogChannel.Error));
        Assert.False(ZolGm.RemoteSettings.IsInitialized);
        // A step this short does not reach the next fixed step, so the ready callback must still
        // be waiting.
        Host.Step(0.01);
        Assert.Single(order);
        Assert.True(Host.StepUntil(() => order.Count == 2, 4));
        Assert.Equal(["variable", "ready"], order);
        // Made after the delivery, a variable starts with the remote value.
        Assert.Equal("x", new RemoteString("b", "d").ToString());
        // The text is stored exactly as delivered, spaces included, and not written anew from the
        // parsed values.
        Assert.Equal(Settings, Host.World.Preferences.GetString("settings"));
    }

    [Fact]
    public void A_variable_nothing_holds_is_collected_and_leaves_the_store()
    {
        // Only a weak reference comes back, so nothing in the test keeps the variable alive
        // through the collection.
        var collected = MakeVariable();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(collected.TryGetTarget(out _));
        Deliver(Settings);
        // Were the variable still registered, this delivery would log its missing key, as it does
        // for 'missing' in the test above.
        Assert.False(Log.Contains("Key: 'gone' does not exist"));
    }

    /// <summary>
    /// Creating the variable in a method of its own keeps it out of the test's locals, which could
    /// otherwise hold it until the test ends.
    /// </summary>
    private static WeakReference<RemoteVariable> MakeVariable() => new(new RemoteString("gone", "d"));

    [Fact]
    public void Offline_the_first_launch_runs_on_defaults_and_a_later_launch_on_the_stored_copy()
    {
        var preferences = new MemoryPreferences();
        Restart(GmServices(preferences));
        Application.Reachability = NetworkReachability.NotReachable;
        var header = new RemoteString("b", "default");
        StartController(ClosedUrl());
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.Equal("default", header.Value);
        Assert.Equal(1, ZolGm.RemoteSettings.GetInt("a", 1));
        Assert.True(Log.Contains("VeskRemoteSettings did NOT received!", LogChannel.Error));

        // Takes the place of an online run that stored its settings; the next start shares this
        // preferences object and reads them.
        preferences.SetString("settings", Settings);
        Restart(GmServices(preferences));
        // Set again because Restart has put new services in place.
        Application.Reachability = NetworkReachability.NotReachable;
        header = new RemoteString("b", "default");
        StartController(ClosedUrl());
        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.Equal(("x", true), (header.Value, header.IsUpdated));
    }

    [Fact]
    public void An_unreadable_stored_copy_serves_the_defaults_and_stays_until_the_backend_sends_new_settings()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString("settings", "{not json");
        Restart(GmServices(preferences));
        Application.Reachability = NetworkReachability.NotReachable;
        StartController(ClosedUrl());

        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));

        Assert.False(ZolGm.RemoteSettings.IsRemoteSettingsReceived);
        // The unreadable text is left as it was: a failed read neither clears nor replaces it.
        Assert.Equal("{not json", preferences.GetString("settings"));
    }

    [Fact]
    public void An_answer_without_settings_still_makes_the_game_ready()
    {
        // The answer has no "settings" field, which is accepted, whereas a field of the wrong type
        // is refused. Readiness then comes without any delivery.
        using var server = new LoopbackHttpServer { Respond = _ => (200, "{\"ServerReturnCode\":0,\"playerId\":3,\"gameSettings\":\"{}\"}", TimeSpan.Zero) };
        StartController($"http://127.0.0.1:{server.Port}");

        AwaitAnswer();

        Assert.True(Host.StepUntil(() => ZolGmControllerBase.IsInitialized, 5));
        Assert.False(ZolGm.RemoteSettings.IsRemoteSettingsReceived);
    }
}
