/*
 * Checks how the stat classes store a value, report a change and turn dirty. The first test class
 * drives the scalar and date kinds through Set and Get, covering clamping, equality and refused
 * types. The second covers stats that keep a live model, list or dictionary next to JSON text in
 * Current. Its tests change one side and then look at the other. Changed is expected before the
 * triggering call returns, so counts and flags are asserted straight afterwards without waiting.
 */
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Studio.Tests.Stats;

public sealed class StatKindsTests
{
    /// <summary>Counts the stat's Changed events.</summary>
    private static Func<int> Count(BaseStat stat)
    {
        // Both lambdas capture this one variable, so the returned function gives the running total
        // at the time it is called. Events raised before the subscription are not counted.
        var count = 0;
        stat.Changed += () => count++;
        return () => count;
    }

    /// <summary>
    /// The columns are a label, the stat, the value to set, the value expected afterwards and
    /// whether Set reports a change. Value and expected must be boxed in the stat's own type, hence
    /// -10L, because that type picks the Set and Get calls in the test. A stat built without a
    /// start value is expected to begin at its minimum: long.MinValue clamps to -10, which is
    /// already held, so nothing changes.
    /// </summary>
    public static TheoryData<string, BaseStat, object, object, bool> Sets => new()
    {
        { "int below min clamps onto current", new IntStat(0, int.MaxValue), -5, 0, false },
        { "int at max", new IntStat(0, int.MaxValue), int.MaxValue, int.MaxValue, true },
        { "int above max", new IntStat(1, 10, 5), 99, 10, true },
        { "int equal", new IntStat(1, 10, 5), 5, 5, false },
        { "float clamps", new FloatStat(0f, 1f, 0.5f), 3f, 1f, true },
        { "float equal", new FloatStat(0f, 1f, 0.5f), 0.5f, 0.5f, false },
        { "float smallest step", new FloatStat(0f, 1f, 0f), float.Epsilon, float.Epsilon, true },
        { "float NaN refused", new FloatStat(0f, 1f, 0.5f), float.NaN, 0.5f, false },
        { "float infinity refused", new FloatStat(0f, 1f, 0.5f), float.PositiveInfinity, 0.5f, false },
        { "float minus infinity refused", new FloatStat(0f, 1f, 0.5f), float.NegativeInfinity, 0.5f, false },
        { "float off a NaN", new FloatStat(0f, 1f, float.NaN), 0.25f, 0.25f, true },
        { "long clamps", new LongStat(-10, long.MaxValue), long.MinValue, -10L, false },
        { "long at max", new LongStat(0, long.MaxValue), long.MaxValue, long.MaxValue, true },
        { "bool", new BoolStat(false), true, true, true },
        { "bool equal", new BoolStat(true), true, true, false },
        { "string is ordinal", new StringStat("a"), "A", "A", true },
        { "string equal", new StringStat("a"), "a", "a", false },
    };

    /// <summary>
    /// The discarded first argument only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void Set_stores_a_changed_clamped_value_and_only_then_marks_dirty(string _, BaseStat stat, object value, object expected, bool changed)
    {
        // Subscribed before Set, or its event would be missed.
        var changes = Count(stat);
        // Each arm unboxes the value, so Set is called with the value's own static type instead of
        // object.
        var result = value switch
        {
            int i => stat.Set(i),
            float f => stat.Set(f),
            long l => stat.Set(l),
            bool b => stat.Set(b),
            string s => stat.Set(s),
            _ => throw new ArgumentOutOfRangeException(nameof(value)),
        };
        // Result, dirty flag and event count have to agree. Setting 99 on a range of 1 to 10 that
        // holds 5 stores 10 and gives true, dirty and one event; setting 5 again gives false,
        // clean and none.
        Assert.Equal(changed, result);
        Assert.Equal(changed, stat.IsDirty);
        Assert.Equal(changed ? 1 : 0, changes());
        // The cast in the first arm makes the whole switch an object. Without it the arms have no
        // common type and the code does not compile. Each result stays boxed in its own type, as
        // the comparison with expected needs.
        var current = expected switch
        {
            int => (object)stat.Get<int>(),
            float => stat.Get<float>(),
            long => stat.Get<long>(),
            bool => stat.Get<bool>(),
            _ => stat.Get<string>(),
        };
        Assert.Equal(expected, current);
    }

    [Fact]
    public void Construction_does_not_clamp()
    {
        // The start value 0 lies below the minimum of 1 and is still kept.
        var level = new IntStat(1, 10, 0);
        Assert.Equal(0, level.Get<int>());
        // Setting the value already held is a change here, because 0 is clamped to 1 before it is
        // stored.
        level.Set(0);
        Assert.Equal(1, level.Get<int>());
    }

    [Fact]
    public void Wrong_value_type_fails_and_changes_nothing()
    {
        var stat = new IntStat(0, 10, 3);
        Assert.Throws<InvalidCastException>(() => stat.Get<float>());
        // 4 would fit the range, but a long is refused: there is no conversion between number
        // types.
        Assert.Throws<InvalidCastException>(() => stat.Set(4L));
        Assert.Throws<InvalidCastException>(() => new BoolStat(true).Get<int>());
        // The date's ticks are a long, yet only the date type may be read through Get.
        Assert.Throws<InvalidCastException>(() => new DateStat().Get<long>());
        // Every kind refuses another type both ways.
        BaseStat[] kinds = [new BoolStat(true), new FloatStat(0f, 1f), new LongStat(0, 9), new StringStat("a"), new DateStat(), new ListStat<int>("[1]")];
        // Version is a type that none of the listed kinds holds, so one probe serves them all.
        Assert.All(kinds, kind =>
        {
            Assert.Throws<InvalidCastException>(() => kind.Get<Version>());
            Assert.Throws<InvalidCastException>(() => kind.Set(new Version(1, 0)));
        });
        // The refused long must leave both the start value and the clean flag as they were.
        Assert.Equal(3, stat.Get<int>());
        Assert.False(stat.IsDirty);
    }

    [Fact]
    public void Marking_dirty_always_notifies_and_marking_clean_never_does()
    {
        var stat = new BoolStat(false);
        var changes = Count(stat);
        // The second assignment of true notifies again although the flag is already set, which
        // makes two events; the assignment of false adds none.
        stat.IsDirty = true;
        stat.IsDirty = true;
        stat.IsDirty = false;
        Assert.Equal(2, changes());
    }

    [Fact]
    public void Date_stat_holds_ticks_and_reads_as_a_date()
    {
        var stat = new DateStat();
        Assert.Equal(DateTime.MinValue, stat.Get<DateTime>());
        var date = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.True(stat.Set(date));
        // Current exposes the raw ticks while Get converts them, so the date survives to the tick.
        Assert.Equal(date.Ticks, stat.Current);
        Assert.Equal(date, stat.Get<DateTime>());
        Assert.False(stat.Set(date));
        Assert.True(stat.Set(DateTime.MaxValue));
        Assert.Equal(DateTime.MaxValue, stat.Get<DateTime>());
    }
}

public sealed class JsonStatTests
{
    /// <summary>
    /// Public fields appear in the JSON in the order declared here, so reordering or renaming them
    /// breaks the expected texts below.
    /// </summary>
    public sealed class Garage : IObservableModel
    {
        public int Cars;
        public string Owner = "";

        public event Action? PropertyChanged;

        /// <summary>
        /// The field is written before the event is raised, because the stat serializes the model
        /// when it hears the event. Writing Cars directly raises nothing.
        /// </summary>
        public void Park(int cars)
        {
            Cars = cars;
            PropertyChanged?.Invoke();
        }
    }

    public sealed class Pin : IObservableModel
    {
        public int Value;

        public event Action? PropertyChanged;

        public void Change(int value)
        {
            Value = value;
            PropertyChanged?.Invoke();
        }
    }

    [Fact]
    public void Object_stat_follows_its_model_as_json()
    {
        // Empty text is accepted and yields a new model with its default field values.
        var stat = new ObjectStat<Garage>("");
        Assert.Equal(0, stat.ObjectModel.Cars);
        var changes = 0;
        stat.Changed += () => changes++;

        stat.ObjectModel.Park(3);
        Assert.Equal("""{"Cars":3,"Owner":""}""", stat.Current);
        Assert.True(stat.IsDirty);
        Assert.Equal(1, changes);

        var reread = new ObjectStat<Garage>(stat.Current);
        Assert.Equal(3, reread.Get<Garage>().Cars);
    }

    [Fact]
    public void Object_stat_takes_a_model_or_its_text()
    {
        var stat = new ObjectStat<Garage>("""{"Cars":1,"Owner":"Ann"}""");
        // Handing the stat its own unchanged model is no change.
        Assert.False(stat.Set(stat.ObjectModel));
        // Kept so that the old model can still be changed after the stat has let go of it.
        var replaced = stat.ObjectModel;

        var other = new Garage { Cars = 7 };
        Assert.True(stat.Set(other));
        Assert.Same(other, stat.ObjectModel);
        Assert.Equal("""{"Cars":7,"Owner":""}""", stat.Current);

        // The model it replaced no longer writes over the stat.
        replaced.Park(100);
        Assert.Equal("""{"Cars":7,"Owner":""}""", stat.Current);

        Assert.True(stat.Set("""{"Cars":2,"Owner":"Bo"}"""));
        Assert.Equal("Bo", stat.ObjectModel.Owner);
        // The same text a second time is compared as equal and reports no change.
        Assert.False(stat.Set("""{"Cars":2,"Owner":"Bo"}"""));

        // An int is neither the model type nor text; the message uses the short type names.
        var error = Assert.Throws<InvalidCastException>(() => stat.Set(5));
        Assert.Equal("Cannot cast value of type Int32 to type Garage", error.Message);
        Assert.Equal(typeof(IObservableModel), stat.GetStatType());
    }

    [Fact]
    public void List_stat_wraps_a_bare_array_and_keeps_the_wrapped_form()
    {
        var stat = new ListStat<int>("[1,2,3]");
        // The bare array is rewritten into the wrapped form while the stat is constructed, and
        // that does not count as a change.
        Assert.Equal("""{"_list":[1,2,3]}""", stat.Current);
        Assert.False(stat.IsDirty);

        var list = stat.Get<ObservableList<int>>();
        Assert.Equal([1, 2, 3], list);
        list.Add(4);
        Assert.True(stat.IsDirty);
        Assert.Equal("""{"_list":[1,2,3,4]}""", stat.Current);

        Assert.True(stat.Set("[9]"));
        // Setting text refills the existing list, so references handed out earlier stay current.
        // Setting a model on an object stat swaps the instance instead.
        Assert.Same(list, stat.Get<ObservableList<int>>());
        Assert.Equal([9], list);
        Assert.Equal("""{"_list":[9]}""", stat.Current);

        Assert.Throws<InvalidCastException>(() => stat.Set(9));
        Assert.Throws<InvalidCastException>(() => stat.Get<int>());
    }

    [Fact]
    public void List_relays_changes_inside_its_items_until_they_leave()
    {
        var stat = new ListStat<Pin>("");
        var list = stat.Get<ObservableList<Pin>>();
        var pin = new Pin();
        list.Add(pin);
        // Adding the pin has already marked the stat dirty, so the flag is cleared to let the next
        // assertion see only the pin's own change.
        stat.IsDirty = false;

        pin.Change(5);
        Assert.True(stat.IsDirty);
        Assert.Equal("""{"_list":[{"Value":5}]}""", stat.Current);

        list.Remove(pin);
        // Removal marks the stat dirty too; without this reset the last check could not tell it
        // from a relayed change.
        stat.IsDirty = false;
        pin.Change(6);
        Assert.False(stat.IsDirty);

        // Items created from stored JSON must be observed as well, not just those that came in
        // through Add.
        var reread = new ListStat<Pin>("""{"_list":[{"Value":1}]}""");
        reread.Get<ObservableList<Pin>>()[0].Change(2);
        Assert.True(reread.IsDirty);
    }

    [Fact]
    public void Dict_stat_round_trips_as_key_and_value_arrays()
    {
        var stat = new DictStat<string, int>("");
        var dict = stat.Get<ObservableDict<string, int>>();
        dict["gold"] = 5;
        dict.Add("gems", 2);
        Assert.True(stat.IsDirty);
        // Keys and values are paired by position: index 0 is gold with 5, index 1 is gems with 2.
        Assert.Equal("""{"_keys":["gold","gems"],"_values":[5,2]}""", stat.Current);

        var reread = new DictStat<string, int>(stat.Current);
        Assert.Equal(new Dictionary<string, int> { ["gold"] = 5, ["gems"] = 2 }, reread.Get<ObservableDict<string, int>>());
        Assert.Throws<InvalidCastException>(() => reread.Get<ObservableList<int>>());
    }
}
