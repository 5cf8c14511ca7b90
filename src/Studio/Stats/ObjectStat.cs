using ConvoyRush.Engine.Json;

namespace ConvoyRush.Studio.Stats;

/// <summary>A model kept as its JSON text; any change the model reports rewrites the text and marks the stat dirty.</summary>
public class ObjectStat<T> : StringStat where T : class, IObservableModel, new()
{
    private T _objectModel;

    /// <summary>An empty text gives a new default model.</summary>
    public ObjectStat(string current) : base(current)
    {
        _objectModel = Parse(Current);
        _objectModel.PropertyChanged += OnModelChanged;
    }

    public T ObjectModel
    {
        get => _objectModel;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Only the current model is followed: a replaced one must not write its text over the new one's.
            _objectModel.PropertyChanged -= OnModelChanged;
            _objectModel = value;
            _objectModel.PropertyChanged += OnModelChanged;
        }
    }

    public override TValue Get<TValue>()
    {
        if (typeof(TValue) != typeof(T))
            throw new InvalidCastException("Cannot cast value of type " + typeof(T).Name + " to type " + typeof(TValue).Name);
        return As<T, TValue>(ObjectModel);
    }

    /// <summary>Takes either a model (stored when it is another one) or its JSON text (stored when it differs).</summary>
    public override bool Set<TValue>(TValue value)
    {
        if (typeof(TValue) == typeof(T))
        {
            var model = As<TValue, T>(value);
            ArgumentNullException.ThrowIfNull(model, nameof(value));
            if (ReferenceEquals(model, ObjectModel) || model.Equals(ObjectModel))
                return false;
            Current = JsonUtility.ToJson(model);
            ObjectModel = model;
            IsDirty = true;
            return true;
        }
        if (typeof(TValue) == typeof(string))
        {
            var text = As<TValue, string>(value) ?? "";
            if (string.Equals(text, Current, StringComparison.Ordinal))
                return false;
            var parsed = Parse(text);
            Current = text;
            ObjectModel = parsed;
            IsDirty = true;
            return true;
        }
        throw new InvalidCastException("Cannot cast value of type " + (value?.GetType() ?? typeof(TValue)).Name + " to type " + typeof(T).Name);
    }

    public override Type GetStatType() => typeof(IObservableModel);

    /// <summary>Takes stored text; text that does not parse fails and leaves the stat as it was.</summary>
    public override void Reconstruct(string value)
    {
        var parsed = Parse(value ?? "");
        Current = value ?? "";
        ObjectModel = parsed;
    }

    private static T Parse(string text) => string.IsNullOrEmpty(text) ? new T() : JsonUtility.FromJson<T>(text);

    private void OnModelChanged()
    {
        Current = JsonUtility.ToJson(ObjectModel);
        IsDirty = true;
    }
}
