using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Movement;

/// <summary>
/// The point the following camera watches. It rides with the formation and takes a share of the
/// steering holder's sideways offset, so the column stays in view at the edges of its corridor while
/// the road still visibly slides beneath it.
/// </summary>
internal sealed class SteeringCameraTarget : Component
{
    /// <summary>The steering holder whose sideways offset the camera partly follows.</summary>
    public Transform? Holder { get; set; }

    /// <summary>How much of the holder's sideways offset the camera takes (0 = stays on the road's middle, 1 = centred on the holder).</summary>
    public float Share { get; set; } = 0.6f;

    protected override void LateUpdate()
    {
        if (Holder is null)
            return;
        Transform.LocalPosition = Transform.LocalPosition with { X = Holder.LocalPosition.X * Share };
    }
}
