using System.Collections.Concurrent;
using System.Reflection;

namespace ConvoyRush.Engine.Json;

/// <summary>How a value of one type is written and read by <see cref="JsonUtility"/>.</summary>
internal enum ShapeKind
{
    Unsupported,
    Bool,
    Signed,
    Unsigned,
    Single,
    Double,
    String,
    Enum,
    Array,
    List,
    Object,
}

/// <summary>The JSON shape of a type, worked out once per type.</summary>
internal sealed class SerializedShape
{
    private static readonly ConcurrentDictionary<Type, SerializedShape> _shapes = new();

    private IReadOnlyList<SerializedField>? _fields;

    private SerializedShape(Type type, ShapeKind kind, SerializedShape? element)
    {
        Type = type;
        Kind = kind;
        Element = element;
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }

    /// <summary>The item shape of an array or list.</summary>
    public SerializedShape? Element { get; }

    /// <summary>The serialized fields of an object shape, base class first, each in declaration order.</summary>
    public IReadOnlyList<SerializedField> Fields => _fields ??= FindFields(Type);

    public bool IsNullable => !Type.IsValueType;

    public static SerializedShape Of(Type type) => _shapes.GetOrAdd(type, static t => Create(t));

    private static SerializedShape Create(Type type)
    {
        if (type == typeof(bool))
            return new(type, ShapeKind.Bool, null);
        if (type == typeof(string))
            return new(type, ShapeKind.String, null);
        if (type == typeof(float))
            return new(type, ShapeKind.Single, null);
        if (type == typeof(double))
            return new(type, ShapeKind.Double, null);
        if (type.IsEnum)
            return new(type, ShapeKind.Enum, null);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte))
            return new(type, ShapeKind.Signed, null);
        if (type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte))
            return new(type, ShapeKind.Unsigned, null);
        if (type.IsArray)
        {
            var element = type.GetArrayRank() == 1 ? Of(type.GetElementType()!) : null;
            return element is null || element.Kind == ShapeKind.Unsupported
                ? new(type, ShapeKind.Unsupported, null)
                : new(type, ShapeKind.Array, element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = Of(type.GetGenericArguments()[0]);
            return element.Kind == ShapeKind.Unsupported
                ? new(type, ShapeKind.Unsupported, null)
                : new(type, ShapeKind.List, element);
        }
        return new(type, IsPlainObject(type) ? ShapeKind.Object : ShapeKind.Unsupported, null);
    }

    /// <summary>
    /// Our own classes and structs are objects of fields; the runtime's types (dates, dictionaries,
    /// timers, delegates) are not, apart from the vector types, whose public fields are their value.
    /// </summary>
    private static bool IsPlainObject(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.ContainsGenericParameters
            || type.IsPrimitive || typeof(Delegate).IsAssignableFrom(type))
            return false;
        var space = type.Namespace ?? "";
        if (space == "System.Numerics")
            return true;
        return !(space == "System" || space.StartsWith("System.", StringComparison.Ordinal)
            || space == "Microsoft" || space.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    private static List<SerializedField> FindFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var fields = new List<SerializedField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var declaring in chain)
        {
            var declared = declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                var marked = field.GetCustomAttribute<SerializedAttribute>();
                var wanted = marked is not null || (field.IsPublic && !field.IsDefined(typeof(NonSerializedAttribute)));
                if (!wanted || field.IsInitOnly || field.IsLiteral || field.Name.Contains('<', StringComparison.Ordinal))
                    continue;
                var shape = Of(field.FieldType);
                if (shape.Kind == ShapeKind.Unsupported)
                    continue;
                var name = marked?.Name ?? field.Name;
                // A derived field that reuses a base field's JSON name would make the text ambiguous.
                if (!names.Add(name))
                    throw new InvalidOperationException($"{type.Name} has two serialized fields named \"{name}\".");
                fields.Add(new SerializedField(field, name, shape));
            }
        }
        return fields;
    }
}

/// <summary>One serialized field: where it lives, its JSON name and its shape.</summary>
internal sealed record SerializedField(FieldInfo Field, string Name, SerializedShape Shape);
