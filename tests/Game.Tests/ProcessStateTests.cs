/*
 * Enforces two rules about static state by inspection, without running the game. Reflection walks
 * the static fields of the assemblies that hold ZolRuntime and PlayerData, and a regular
 * expression reads the sources under src. Each rule rests on a small classifier, IsConstant for
 * fields and OtherHolders for source text, and its findings are gathered into one list so that a
 * failure names them together. Each classifier also has a theory of known cases, with Holders
 * supplying the fields, so a change to a classifier belongs with a new case there.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Tests;

/// <summary>
/// Process-wide state lives in the runtime object, so dropping it gives a test a fresh process. A
/// static field that can change (an event's delegate, an instance, a flag, a shared list) anywhere
/// else would outlive that reset and leak from one test, or one world, into the next.
/// </summary>
public class ProcessStateTests
{
    /// <summary>
    /// NonPublic brings in the private fields behind static auto-properties and events;
    /// DeclaredOnly lists a field under the type that declares it.
    /// </summary>
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_mutable_static_field_in_the_studio_or_the_game_lives_outside_the_runtime()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(ZolRuntime).Assembly, typeof(PlayerData).Assembly })
        {
            // GetTypes also returns nested and non-public types, so each is judged by itself: a
            // type directly inside ZolRuntime is passed over, one nested a level deeper is not.
            foreach (var type in assembly.GetTypes())
            {
                // The runtime is the one door to the state; the compiler's lambda caches hold delegates it made once.
                if (type == typeof(ZolRuntime) || type.DeclaringType == typeof(ZolRuntime) || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                    continue;
                foreach (var field in type.GetFields(StaticFields))
                {
                    // IsConstant settles literals and writable fields from metadata alone. A
                    // read-only field of a type that is not immutable has its value read, which
                    // can run that type's static initializer.
                    if (!IsConstant(field))
                        found.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name})");
                }
            }
        }
        Assert.True(found.Count == 0, "Mutable static state outside ZolRuntime:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The names are field names: Instance is reached through its compiler-made backing field, and
    /// Changed through the delegate field of the same name. Both are writable and so count as
    /// changeable, although a read-only delegate such as Callback is fixed.
    /// </summary>
    [Theory]
    [InlineData(typeof(Holders), nameof(Holders.Counter), false)]
    [InlineData(typeof(Holders), nameof(Holders.Names), false)]
    [InlineData(typeof(Holders), "<Instance>k__BackingField", false)]
    [InlineData(typeof(Holders), nameof(Holders.Changed), false)]
    [InlineData(typeof(Holders), nameof(Holders.Limit), true)]
    [InlineData(typeof(Holders), nameof(Holders.Title), true)]
    [InlineData(typeof(Holders), nameof(Holders.Origin), true)]
    [InlineData(typeof(Holders), nameof(Holders.Maximum), true)]
    [InlineData(typeof(Holders), nameof(Holders.Callback), true)]
    [InlineData(typeof(Holders), nameof(Holders.Options), false)]
    [InlineData(typeof(Holders), nameof(Holders.FrozenOptions), true)]
    public void The_check_tells_changeable_fields_from_fixed_ones(Type type, string name, bool constant)
    {
        var field = type.GetField(name, StaticFields)!;
        Assert.Equal(constant, IsConstant(field));
    }

    /// <summary>
    /// Constants, and read-only fields of values that cannot change: plain values, strings, delegates,
    /// structs made of those, and serializer options frozen once made.
    /// </summary>
    private static bool IsConstant(FieldInfo field) =>
        field.IsLiteral || (field.IsInitOnly && (IsImmutable(field.FieldType) || field.GetValue(null) is JsonSerializerOptions { IsReadOnly: true }));

    /// <summary>
    /// Primitives have to be answered before the recursion, because a type such as int contains a
    /// field of its own type and the walk would not end.
    /// </summary>
    private static bool IsImmutable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Type) || type.IsSubclassOf(typeof(Delegate)))
            return true;
        // A readonly array or list is rejected here, since its contents can change behind the
        // fixed reference.
        if (!type.IsValueType)
            return false;
        // Vector3 passes because its fields are floats; a struct holding a List fails.
        return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => IsImmutable(f.FieldType));
    }

    [Fact]
    public void Every_facade_keeps_its_runtime_state_in_a_nested_class_named_State()
    {
        var found = Repository.Sources("src")
            .SelectMany(file => OtherHolders(File.ReadAllText(file)).Select(holder => $"{Path.GetRelativePath(Repository.Root, file)}: {holder}"))
            .ToList();
        Assert.True(found.Count == 0, "Runtime state held under another name:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("private static State S => ZolRuntime.State<State>();", "")]
    [InlineData("get => ZolRuntime.State<Listeners>().Started;", "Listeners")]
    [InlineData("var a = ZolRuntime.State<State>(); var b = ZolRuntime.State<Outer.Table>();", "Outer.Table")]
    public void The_holder_check_finds_state_kept_under_other_names(string source, string expected) =>
        Assert.Equal(expected, string.Join(",", OtherHolders(source)));

    /// <summary>
    /// The captured name is compared whole, so Outer.State is reported as well as Outer.Table,
    /// while a plain State is dropped.
    /// </summary>
    private static IEnumerable<string> OtherHolders(string source) =>
        Regex.Matches(source, @"ZolRuntime\.State<([\w.]+)>\(\)").Select(m => m.Groups[1].Value).Where(name => name != "State");

#pragma warning disable CA2211, CS0067, CS0649 // the fixtures of the check itself
    private static class Holders
    {
        public static int Counter;
        public static readonly List<string> Names = [];
        public static readonly int Limit = 3;
        public const string Title = "t";
        public static readonly System.Numerics.Vector3 Origin = default;
        public static readonly decimal Maximum = 9m;
        public static readonly Action Callback = () => { };
        /// <summary>
        /// Serializer options stay open to change until they are frozen, so readonly alone does not
        /// make this field fixed.
        /// </summary>
        public static readonly JsonSerializerOptions Options = new();
        public static readonly JsonSerializerOptions FrozenOptions = Frozen();
        public static object? Instance { get; set; }
        public static event Action? Changed;

        private static JsonSerializerOptions Frozen()
        {
            var options = new JsonSerializerOptions();
            // No resolver has been set on these options, and freezing them without populating one
            // would throw.
            options.MakeReadOnly(populateMissingResolver: true);
            return options;
        }
    }
#pragma warning restore CA2211, CS0067, CS0649
}
