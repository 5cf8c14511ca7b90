using System.Diagnostics.CodeAnalysis;

namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>One session record: its key, its active seconds and its impressions; the one-letter fields are its JSON members.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "The fields are named as the backend's JSON members; the properties are the names callers use.")]
public struct SentSessionData
{
    /// <summary>Player id, "_" and the Unix seconds (server clock) when the record was made.</summary>
    public string k;
    public int d;

    /// <summary>The JSON text of an <see cref="ImpressionDataContainer"/>, or "{}".</summary>
    public string i;

    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key;
        d = duration;
        i = impressionData;
    }

    public readonly string Key => k;
    public readonly int Duration => d;
    public readonly string ImpressionData => i;
}
