using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>Fills and empties a deposit-like box through its first blend shape, and bulges the column's sensors, to show both in the window.</summary>
internal sealed class SandboxFill : Component
{
    public float Period { get; set; } = 4f;

    protected override void Update()
    {
        var phase = (float)(World.Time.Time % Period) / Period;
        var weight = phase < 0.5f ? phase * 200f : (1f - phase) * 200f;
        GetComponent<BlendShapes>()?.SetBlendShapeWeight(0, weight);
    }
}
