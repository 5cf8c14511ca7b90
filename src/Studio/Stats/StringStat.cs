namespace ConvoyRush.Studio.Stats;

/// <summary>A text; also the base of the stats whose content is kept as JSON text.</summary>
public class StringStat(string current) : BaseStat
{
    public string Current { get; protected set; } = current ?? "";

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<string, T>(Current);
    }

    /// <summary>Stores the text when it differs (ordinally); null is stored as the empty text.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var text = As<T, string>(value) ?? "";
        if (string.Equals(text, Current, StringComparison.Ordinal))
            return false;
        Current = text;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(string);

    /// <summary>Rebuilds the stat from stored text; the JSON-backed kinds parse it into their content.</summary>
    public virtual void Reconstruct(string value) { }
}
