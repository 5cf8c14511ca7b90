namespace ConvoyRush.Engine.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a collider on its object starts to overlap
/// another collider. Raised during the fixed step, once per overlap start, on both objects.
/// </summary>
public interface ITriggerListener
{
    /// <summary>A collider on this object began to overlap <paramref name="other"/>.</summary>
    void OnTriggerEnter(Collider other);
}
