/*
 * Checks a store of named, typed values that starts from a declared dictionary and is kept in the
 * world's preferences. Initialize has to come first: it writes declared values that have no entry
 * yet and loads those that have one. Set then changes a value in memory and marks it dirty, and
 * SaveDirtyStats or the timed save routine writes it out. Restart plays the part of a second run
 * over the same or other preferences. Further tests put damaged entries in the preferences before
 * Initialize to see which value is used instead.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Studio.Tests.Stats;

[Collection(StudioCollection.Name)]
public sealed class PlayerStatsTests : StudioTest
{
    /// <summary>
    /// A fixed date lets a test tell the declared value from a loaded or fallback one by exact
    /// comparison.
    /// </summary>
    private static readonly DateTime InstallDate = new(2026, 1, 2, 3, 4, 5);

    private IPreferences Preferences => Host.World.Preferences;

    /// <summary>
    /// Builds a new dictionary on each call, because Initialize puts loaded stats into the one it
    /// is given. Where no start value is passed, the lower bound serves: Coins starts at 0 and
    /// Level at 1, whereas Speed runs from 0 to 10 and starts at 2.5.
    /// </summary>
    private static Dictionary<string, BaseStat> Declared() => new()
    {
        ["Coins"] = new IntStat(0, int.MaxValue),
        ["Level"] = new IntStat(1, int.MaxValue),
        ["Speed"] = new FloatStat(0f, 10f, 2.5f),
        ["Name"] = new StringStat("Player"),
        ["Sound"] = new BoolStat(true),
        ["Score"] = new LongStat(long.MinValue, long.MaxValue, long.MinValue),
        ["Installed"] = new DateStat(InstallDate.Ticks),
        ["Trophies"] = new ListStat<int>("[1,2]"),
    };

    [Fact]
    public void First_run_writes_every_declared_value_at_once()
    {
        var stats = Declared();
        PlayerStats.Initialize(stats);

        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt("Coins", -1));
        Assert.Equal(1, Preferences.GetInt("Level"));
        Assert.Equal(2.5f, Preferences.GetFloat("Speed"));
        Assert.Equal("Player", Preferences.GetString("Name"));
        // Preferences hold a bool as an int, 1 for true, so the entry's type is checked along with
        // its value.
        Assert.Equal((PreferenceType.Int, 1), (Preferences.TypeOf("Sound"), Preferences.GetInt("Sound")));
        Assert.True(Preferences.HasKey("Score"));
        Assert.True(Preferences.HasKey("Installed"));
        Assert.Equal("""{"_list":[1,2]}""", Preferences.GetString("Trophies"));
        Assert.All(stats.Values, s => Assert.False(s.IsDirty));
    }

    [Fact]
    public void Second_run_loads_every_kind_exactly()
    {
        var first = Declared();
        PlayerStats.Initialize(first);
        PlayerStats.Set("Coins", 120);
        PlayerStats.Set("Speed", 7.25f);
        PlayerStats.Set("Name", "Zoë");
        PlayerStats.Set("Sound", false);
        // The extremes of long and DateTime would lose digits if they went through an int or a
        // float on the way.
        PlayerStats.Set("Score", long.MaxValue);
        PlayerStats.Set("Installed", DateTime.MaxValue);
        // The list is changed in place without Set, so the stat has to notice the change itself
        // and become dirty, or the save below would pass it over.
        PlayerStats.Get<ObservableList<int>>("Trophies").Add(3);
        PlayerStats.SaveDirtyStats();

        Restart();
        var declared = Declared();
        // Taken before Initialize, so that the identity check further down can tell a rebuilt stat
        // from a replaced one.
        var trophies = declared["Trophies"];
        PlayerStats.Initialize(declared);

        Assert.Equal(120, PlayerStats.Get<int>("Coins"));
        Assert.Equal(7.25f, PlayerStats.Get<float>("Speed"));
        Assert.Equal("Zoë", PlayerStats.Get<string>("Name"));
        Assert.False(PlayerStats.Get<bool>("Sound"));
        Assert.Equal(long.MaxValue, PlayerStats.Get<long>("Score"));
        Assert.Equal(DateTime.MaxValue, PlayerStats.Get<DateTime>("Installed"));
        Assert.Equal([1, 2, 3], PlayerStats.Get<ObservableList<int>>("Trophies"));
        // Plain stats are replaced by loaded ones with the declared bounds; JSON-backed ones are rebuilt in place.
        Assert.Same(trophies, declared["Trophies"]);
        Assert.Equal((1, int.MaxValue), (PlayerStats.GetMin<int>("Level"), PlayerStats.GetMax<int>("Level")));
        Assert.Equal((0f, 10f), (PlayerStats.GetMin<float>("Speed"), PlayerStats.GetMax<float>("Speed")));
        Assert.Equal((long.MinValue, long.MaxValue), (PlayerStats.GetMin<long>("Score"), PlayerStats.GetMax<long>("Score")));
        Assert.All(declared.Values, s => Assert.False(s.IsDirty));
    }

    [Fact]
    public void Stats_survive_a_restart_through_the_preferences_file()
    {
        var folder = Directory.CreateTempSubdirectory("stats-restart-");
        try
        {
            // Uses preferences backed by files, so the values have to survive as text on disk and
            // not just in a shared object.
            Restart(new FilePreferences(folder.FullName, Log));
            PlayerStats.Initialize(Declared());
            PlayerStats.Set("Coins", 77);
            PlayerStats.Set("Sound", false);
            PlayerStats.Set("Score", -1234567890123456789L);
            PlayerStats.Set("Installed", InstallDate.AddDays(1));
            PlayerStats.Get<ObservableList<int>>("Trophies").Clear();
            // What the game flow does at quit, before the file is written.
            PlayerStats.SaveDirtyStats();
            // Quitting writes the preferences file. Stats still dirty at this point would be
            // missing from it, hence the save just before.
            Host.World.NotifyQuit();

            Restart(new FilePreferences(folder.FullName, Log));
            PlayerStats.Initialize(Declared());
            Assert.Equal(77, PlayerStats.Get<int>("Coins"));
            Assert.False(PlayerStats.Get<bool>("Sound"));
            Assert.Equal(-1234567890123456789L, PlayerStats.Get<long>("Score"));
            Assert.Equal(InstallDate.AddDays(1), PlayerStats.Get<DateTime>("Installed"));
            Assert.Empty(PlayerStats.Get<ObservableList<int>>("Trophies"));
            // Speed was not set in the first run, so this value comes from the entry that
            // Initialize wrote.
            Assert.Equal(2.5f, PlayerStats.Get<float>("Speed"));
            Assert.DoesNotContain(Log.Lines, l => l.Channel is LogChannel.Warning or LogChannel.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_stored_value_outside_the_bounds_loads_as_is_and_the_next_set_clamps()
    {
        // Level has a lower bound of 1, so the stored 0 is out of range. Loading keeps it, and the
        // later Set of -3 is raised to 1.
        Preferences.SetInt("Level", 0);
        PlayerStats.Initialize(Declared());
        Assert.Equal(0, PlayerStats.Get<int>("Level"));
        PlayerStats.Set("Level", -3);
        Assert.Equal(1, PlayerStats.Get<int>("Level"));
    }

    [Fact]
    public void Save_routine_writes_only_dirty_stats_first_on_the_next_frame_then_every_fifteen_real_seconds()
    {
        var stats = Declared();
        PlayerStats.Initialize(stats);
        // With game time stopped, the saves below can happen only if the routine counts real time.
        Host.World.Time.TimeScale = 0;
        PlayerStats.Set("Coins", 5);
        // Written behind the store's back: a save pass that rewrote clean stats would undo it.
        Preferences.SetInt("Level", 42);

        Host.Step();
        Assert.Equal(5, Preferences.GetInt("Coins"));
        Assert.Equal(42, Preferences.GetInt("Level"));
        Assert.False(stats["Coins"].IsDirty);

        PlayerStats.Set("Coins", 6);
        // The first pass ran in the step above. 14.9 s later the next one is not due, and another
        // 0.2 s takes the total to 15.1 s, past the interval.
        Host.StepSeconds(14.9);
        Assert.Equal(5, Preferences.GetInt("Coins"));
        Host.StepSeconds(0.2);
        Assert.Equal(6, Preferences.GetInt("Coins"));
        Assert.Equal(42, Preferences.GetInt("Level"));
    }

    /// <summary>
    /// Each row gives the key, a way to spoil its entry, a read, the expected value and the entry
    /// type after repair. The read is a delegate because it must run after Initialize, and again
    /// after a restart. Expected values are the type's own default and not the declared one: Speed
    /// gives 0, not 2.5, and Sound gives false, not true. The second Score row has the right entry
    /// type but text that is not a number.
    /// </summary>
    public static TheoryData<string, Action<IPreferences>, Func<object>, object, PreferenceType> WrongTypes => new()
    {
        { "Coins", p => p.SetString("Coins", "many"), () => PlayerStats.Get<int>("Coins"), 0, PreferenceType.Int },
        { "Speed", p => p.SetInt("Speed", 3), () => PlayerStats.Get<float>("Speed"), 0f, PreferenceType.Float },
        { "Name", p => p.SetFloat("Name", 1f), () => PlayerStats.Get<string>("Name"), "", PreferenceType.String },
        { "Sound", p => p.SetString("Sound", "yes"), () => PlayerStats.Get<bool>("Sound"), false, PreferenceType.Int },
        { "Score", p => p.SetInt("Score", 7), () => PlayerStats.Get<long>("Score"), 0L, PreferenceType.String },
        { "Score", p => p.SetString("Score", "12abc"), () => PlayerStats.Get<long>("Score"), 0L, PreferenceType.String },
        { "Installed", p => p.SetFloat("Installed", 2f), () => PlayerStats.Get<DateTime>("Installed"), DateTime.MinValue, PreferenceType.String },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void An_entry_of_the_wrong_type_reads_as_the_default_and_is_rewritten_in_the_declared_type(string key, Action<IPreferences> store, Func<object> read, object expected, PreferenceType entryType)
    {
        store(Preferences);
        PlayerStats.Initialize(Declared());

        Assert.Equal(expected, read());
        Assert.True(Log.Contains("Key " + key + " is NOT a", LogChannel.Warning));
        // The first save pass comes with this frame and writes dirty stats only, so the fallback
        // must have been marked dirty while loading.
        Host.Step();
        Assert.Equal(entryType, Preferences.TypeOf(key));
        Assert.Equal(expected, read());
        Restart();
        PlayerStats.Initialize(Declared());
        Assert.Equal(expected, read());
        // The first run logged this very text, so the check relies on Restart beginning with an
        // empty log. It proves that the repaired entry loads without complaint.
        Assert.False(Log.Contains("is NOT a"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_float_that_is_not_finite_loads_as_the_declared_value_and_stays_settable(float stored)
    {
        Preferences.SetFloat("Speed", stored);
        PlayerStats.Initialize(Declared());

        // Unlike an entry of the wrong type, which gives 0, a float that is not finite falls back
        // to the declared 2.5.
        Assert.Equal(2.5f, PlayerStats.Get<float>("Speed"));
        Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && l.Message.Contains("Key Speed", StringComparison.Ordinal));
        PlayerStats.Set("Speed", 4f);
        Assert.Equal(4f, PlayerStats.Get<float>("Speed"));
        PlayerStats.SaveDirtyStats();
        Assert.Equal(4f, Preferences.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Setting_a_float_that_is_not_finite_is_refused_with_a_warning(float value)
    {
        var stats = Declared();
        PlayerStats.Initialize(stats);
        PlayerStats.Set("Speed", value);

        Assert.Equal(2.5f, PlayerStats.Get<float>("Speed"));
        // The refused value must not mark the stat dirty either, or an unchanged value would be
        // written in the next save.
        Assert.False(stats["Speed"].IsDirty);
        Assert.Single(Log.Lines, l => l.Channel == LogChannel.Warning && l.Message.Contains("Key Speed is NOT a finite number", StringComparison.Ordinal));
        PlayerStats.Set("Speed", 3f);
        Assert.Equal(3f, PlayerStats.Get<float>("Speed"));
    }

    [Fact]
    public void Date_ticks_out_of_range_keep_the_declared_date_with_a_culture_warning()
    {
        // The text is a valid long, but far more ticks than DateTime.MaxValue has, so it fails at
        // the conversion to a date. The declared date is kept, whereas an entry of the wrong type
        // gives DateTime.MinValue.
        Preferences.SetString("Installed", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerStats.Initialize(Declared());
        Assert.Equal(InstallDate, PlayerStats.Get<DateTime>("Installed"));
        Assert.True(Log.Contains("Installed can not be represented as string with current language info. Culture: ", LogChannel.Warning));
    }

    [Fact]
    public void Json_text_that_does_not_parse_keeps_the_declared_content()
    {
        // Well-formed JSON in which the list is a string instead of an array, so it fails when the
        // content is read into the list.
        Preferences.SetString("Trophies", """{"_list":"broken"}""");
        PlayerStats.Initialize(Declared());
        Assert.Equal([1, 2], PlayerStats.Get<ObservableList<int>>("Trophies"));
        Assert.True(Log.Contains("Key Trophies is NOT readable", LogChannel.Warning));
    }

    /// <summary>
    /// Reports a type the store does not support, so Initialize has to reject it whatever Get would
    /// return.
    /// </summary>
    private sealed class GuidStat : BaseStat
    {
        public override T Get<T>() => default!;
        public override Type GetStatType() => typeof(Guid);
    }

    [Fact]
    public void A_declared_stat_of_an_unknown_type_fails_initialization()
    {
        var seeding = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(new() { ["Id"] = new GuidStat() }));
        Assert.Contains("Guid", seeding.Message, StringComparison.Ordinal);

        // With an entry present, Initialize takes the loading path instead of the seeding one.
        // Each path has its own check of the type, so both are tried.
        Preferences.SetString("Id", "x");
        var loading = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(new() { ["Id"] = new GuidStat() }));
        Assert.Equal("Wrong Type Guid in default player data dictionary ", loading.Message);
    }

    [Fact]
    public void Bounds_are_asked_in_the_stats_own_numeric_type()
    {
        PlayerStats.Initialize(Declared());
        Assert.Equal(int.MaxValue, PlayerStats.GetMax<int>("Coins"));
        // Float is numeric but not this stat's type, so the cast fails. A type that is not numeric
        // at all gets CustomStatException, and that includes dates, although they are declared by
        // their ticks.
        Assert.Throws<InvalidCastException>(() => PlayerStats.GetMin<float>("Coins"));
        var error = Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<bool>("Sound"));
        Assert.Equal("Given Type: Boolean is NOT numerical", error.Message);
        Assert.Throws<CustomStatException>(() => PlayerStats.GetMax<DateTime>("Installed"));
    }

    [Fact]
    public void Misuse_fails_plainly()
    {
        // Needs a store that has not been initialized, so this call has to stay ahead of
        // Initialize.
        Assert.Throws<InvalidOperationException>(() => PlayerStats.Get<int>("Coins"));
        PlayerStats.Initialize(Declared());
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("Nope"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<float>("Coins"));
        // HasStat is the way to ask about a name without the exception that Get throws for an
        // unknown one.
        Assert.False(PlayerStats.HasStat("Nope"));
        Assert.True(PlayerStats.HasStat("Coins"));
    }

    [Fact]
    public void Temporary_stats_are_read_and_written_but_never_stored()
    {
        TempStats.Initialize(new() { ["Combo"] = new IntStat(0, 5) });
        // The bounds work here too: 9 is above the maximum of 5 and is clamped to it.
        TempStats.Set("Combo", 9);
        Assert.Equal(5, TempStats.Get<int>("Combo"));
        Assert.Equal(5, TempStats.GetMax<int>("Combo"));
        // PlayerStats would have written the key during Initialize, so its absence sets the two
        // stores apart.
        Assert.False(Preferences.HasKey("Combo"));
    }

    /// <summary>
    /// Starts again over the same preferences object, so what the first run stored is there for the
    /// second to load.
    /// </summary>
    private void Restart() => Restart(Preferences);
}
