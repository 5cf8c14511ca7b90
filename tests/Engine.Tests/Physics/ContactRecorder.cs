using ConvoyRush.Engine.Physics;

namespace ConvoyRush.Engine.Tests.Physics;

/// <summary>Writes every contact begin it hears into a shared journal as "self>other".</summary>
internal sealed class ContactRecorder : Component, ITriggerListener
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Runs after the contact is written down.</summary>
    public Action<ContactRecorder, Collider>? Reaction { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{SceneObject.Name}>{other.SceneObject.Name}");
        Reaction?.Invoke(this, other);
    }
}
