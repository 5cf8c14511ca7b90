using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>Keeps its object a fixed distance down the road from the main camera, so the horizon never comes nearer.</summary>
internal sealed class KeepAheadOfCamera : Component
{
    public float Distance { get; set; }

    protected override void LateUpdate()
    {
        if (World.Render.MainCamera is not { } camera)
            return;
        var position = Transform.Position;
        Transform.Position = position with { Z = camera.Transform.Position.Z + Distance };
    }
}
