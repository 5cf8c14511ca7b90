using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>Swings its object across the corridor and back without end, through the engine's tweens.</summary>
internal sealed class SandboxMarker : Component
{
    public float Travel { get; set; } = 6f;
    public float Duration { get; set; } = 1.5f;

    protected override void Start() =>
        Transform.MoveXTo(Transform.Position.X + Travel, Duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}
