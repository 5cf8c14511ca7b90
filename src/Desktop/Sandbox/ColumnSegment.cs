using System.Numerics;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>
/// One box of the sandbox column. It rides a fixed distance ahead of the segment behind it (towards
/// the root) and follows that segment's sideways position with a short delay, so the column sways;
/// passing through a gate flips its colour and plays the gate's burst.
/// </summary>
internal sealed class ColumnSegment : Component, ITriggerListener
{
    private float _velocity;

    /// <summary>The segment behind this one, or the root for the first box.</summary>
    public Transform? Leader { get; set; }

    public float Spacing { get; set; } = 1.6f;
    public float SmoothTime { get; set; } = 0.08f;
    public bool Flipped { get; private set; }

    protected override void LateUpdate()
    {
        if (Leader is null)
            return;
        var leader = Leader.Position;
        var own = Transform.Position;
        var x = CriticalDamping.Step(own.X, leader.X, ref _velocity, SmoothTime, World.Time.DeltaTime);
        Transform.Position = new Vector3(x, own.Y, leader.Z + Spacing);
        // The back end leans towards the segment behind, so the box bends along the sway.
        if (Transform.ChildCount > 1 && Transform.GetChild(1).SceneObject.GetComponent<DeformationSensor>() is { } back)
            back.MotionDirection = new Vector3(leader.X - x, 0f, 0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<SandboxGate>() is not { } gate)
            return;
        Flipped = !Flipped;
        GetComponent<MeshRenderer>()!.Color = Flipped ? SandboxPalette.BoxB : SandboxPalette.BoxA;
        gate.Burst(Transform.Position);
    }
}
