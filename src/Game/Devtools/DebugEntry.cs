using System.ComponentModel;
using System.Reflection;

namespace ConvoyRush.Game.Devtools;

/// <summary>What a row of the debug panel shows and does.</summary>
public enum DebugEntryKind
{
    /// <summary>A value to read.</summary>
    Text,

    /// <summary>A whole number to read and change.</summary>
    Number,

    /// <summary>A method to run.</summary>
    Button,
}

/// <summary>
/// One categorised member of an options object as a row of the panel. Only public members with a
/// category are listed: text properties, whole-number properties and methods without parameters.
/// </summary>
public sealed class DebugEntry
{
    private readonly object _target;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    private DebugEntry(object target, MemberInfo member, string category, DebugEntryKind kind)
    {
        _target = target;
        _property = member as PropertyInfo;
        _method = member as MethodInfo;
        Category = category;
        Kind = kind;
        Name = member.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName ?? member.Name;
        Sort = member.GetCustomAttribute<SortAttribute>()?.Priority;
        Range = member.GetCustomAttribute<NumberRangeAttribute>();
        Confirmation = member.GetCustomAttribute<ConfirmAttribute>()?.Question;
        Order = member.MetadataToken;
    }

    public string Category { get; }
    public string Name { get; }
    public DebugEntryKind Kind { get; }
    public int? Sort { get; }
    public NumberRangeAttribute? Range { get; }

    /// <summary>The question a button asks before it runs, or null for a button that runs at once.</summary>
    public string? Confirmation { get; }

    private int Order { get; }

    public bool IsReadOnly => _property is not { CanWrite: true };

    /// <summary>The value as the row shows it.</summary>
    public string ValueText => _property?.GetValue(_target) switch
    {
        null => "",
        int number => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        var value => value.ToString() ?? "",
    };

    public int Number => (int)_property!.GetValue(_target)!;

    /// <summary>Sets a number within its range; false with <paramref name="refusal"/> saying why when it is outside.</summary>
    public bool TrySetNumber(int value, out string? refusal)
    {
        if (Kind != DebugEntryKind.Number || IsReadOnly)
            throw new InvalidOperationException($"{Name} is not a number that can be changed.");
        if (Range is { } range && (value < range.Min || value > range.Max))
        {
            refusal = range.Max == int.MaxValue
                ? $"{Name} must be {range.Min} or more; {value} is refused."
                : $"{Name} must be from {range.Min} to {range.Max}; {value} is refused.";
            return false;
        }
        _property!.SetValue(_target, value);
        refusal = null;
        return true;
    }

    public void Invoke()
    {
        if (_method is null)
            throw new InvalidOperationException($"{Name} is not a button.");
        _method.Invoke(_target, null);
    }

    /// <summary>The rows of <paramref name="options"/>: by category in the order they first appear, properties before buttons, then by sort and declaration.</summary>
    public static List<DebugEntry> Of(IEnumerable<object> options)
    {
        var entries = new List<DebugEntry>();
        foreach (var target in options)
        {
            var type = target.GetType();
            var members = new List<DebugEntry>();
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.GetCustomAttribute<CategoryAttribute>() is not { } category || !property.CanRead)
                    continue;
                var kind = property.PropertyType == typeof(int) ? DebugEntryKind.Number : DebugEntryKind.Text;
                members.Add(new DebugEntry(target, property, category.Category, kind));
            }
            var properties = Ordered(members);
            members.Clear();
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<CategoryAttribute>() is { } category && method.GetParameters().Length == 0)
                    members.Add(new DebugEntry(target, method, category.Category, DebugEntryKind.Button));
            }
            entries.AddRange(properties);
            entries.AddRange(Ordered(members));
        }
        // Categories in the order their first member is declared (properties before methods), whatever the sort priorities.
        var categories = entries.OrderBy(e => e.Kind == DebugEntryKind.Button).ThenBy(e => e.Order).Select(e => e.Category).Distinct().ToList();
        return [.. entries.OrderBy(e => categories.IndexOf(e.Category)).ThenBy(e => e.Kind == DebugEntryKind.Button)];
    }

    private static List<DebugEntry> Ordered(List<DebugEntry> members) =>
        [.. members.OrderBy(m => m.Sort ?? int.MaxValue).ThenBy(m => m.Order)];
}
