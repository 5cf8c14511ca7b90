namespace ConvoyRush.Engine.Json;

/// <summary>
/// An object that converts between its working form and its serialized fields, for example a map
/// kept as parallel key and value arrays.
/// </summary>
public interface ISerializationCallbacks
{
    /// <summary>Runs just before <see cref="JsonUtility"/> reads the object's fields to write them.</summary>
    void OnBeforeSerialize();

    /// <summary>Runs after <see cref="JsonUtility"/> has set the fields found in the text.</summary>
    void OnAfterDeserialize();
}
