using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Bench;

/// <summary>The colliders and tweens of the busy scene.</summary>
internal static class BenchScene
{
    /// <summary>200 colliders spread over a strip; every other one drives along it, so pairs keep starting and ending.</summary>
    public static void AddColliders(World world)
    {
        for (var i = 0; i < 200; i++)
        {
            var obj = world.CreateObject("collider");
            obj.Transform.LocalPosition = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            if (i % 2 == 0)
                obj.AddComponent<BoxCollider>();
            else
                obj.AddComponent<SphereCollider>(s => s.Radius = 0.6f);
            if (i % 2 == 1)
                obj.AddComponent<Shuttle>();
        }
    }

    public static void AddTweens(World world) => _ = world;

    private sealed class Shuttle : Component
    {
        private float _phase;

        protected override void Start() => _phase = Transform.LocalPosition.X;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = _phase + 3f * MathF.Sin((float)World.Time.Time * 2f + _phase) };
        }
    }
}
