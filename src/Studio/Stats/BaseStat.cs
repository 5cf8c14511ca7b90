using System.Runtime.CompilerServices;

namespace ConvoyRush.Studio.Stats;

/// <summary>
/// A persistent player value addressed by key: typed, possibly bounded, and observable. A change marks
/// it dirty until the store next writes it to the preferences.
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    /// <summary>Raised every time the stat is marked dirty, even when it already was.</summary>
    public event Action? Changed;

    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
                Changed?.Invoke();
        }
    }

    /// <summary>The value; <typeparamref name="T"/> must be the stat's own value type.</summary>
    public abstract T Get<T>();

    /// <summary>Stores the value when it differs from the current one; true when something changed.</summary>
    public virtual bool Set<T>(T value)
    {
        IsDirty = true;
        return true;
    }

    public abstract Type GetStatType();

    /// <summary>Fails unless <paramref name="type"/> is exactly the stat's value type.</summary>
    public virtual void ValidateType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type != GetStatType())
            throw new InvalidCastException("Stat of type " + GetStatType().Name + " can NOT be used as " + type.Name);
    }

    /// <summary>Reinterprets a value whose type has been validated to be <typeparamref name="TTo"/> already, without boxing.</summary>
    private protected static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
