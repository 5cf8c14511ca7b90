using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Gm.Progress;

/// <summary>Progress records by name or key, stored as the JSON of "m_keys" and "m_values".</summary>
public sealed class PlayerProgressDictionary : SerializableDictionary<string, PlayerProgress>;
