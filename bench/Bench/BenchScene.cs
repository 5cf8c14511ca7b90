/*
 * Fills a world with moving colliders and endless tweens, so that a frame measured over it has
 * steady physics and tween work. The two methods are independent and only add objects; stepping
 * the world is left to the caller. The odd-numbered colliders carry a component that moves them on
 * each update.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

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
            // Ten to a row, 3 units apart: collider 37 stands at x = 7 * 3 = 21, z = 3 * 3 = 9.
            // The position is set before Shuttle is added, since its Start takes it as the centre
            // of the swing.
            obj.Transform.LocalPosition = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            if (i % 2 == 0)
                obj.AddComponent<BoxCollider>();
            else
                obj.AddComponent<SphereCollider>(s => s.Radius = 0.6f);
            if (i % 2 == 1)
                obj.AddComponent<Shuttle>();
        }
    }

    /// <summary>100 endless tweens of every common kind: moves, yoyo scales, rotations, free values.</summary>
    public static void AddTweens(World world)
    {
        var sink = 0f;
        for (var i = 0; i < 100; i++)
        {
            var t = world.CreateObject("tweened").Transform;
            switch (i % 4)
            {
                case 0:
                    t.MoveTo(new Vector3(i, 2f, 0f), 1f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.ScaleTo(2f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.RotateTo(new Vector3(0f, 180f, 0f), 1.3f).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    // Loops without end like the others, so the load does not fall off during a
                    // long measurement.
                    world.Tweens.To(() => sink, v => sink = v, 10f, 0.9f).SetEase(Ease.InOutExpo).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
                    break;
            }
        }
    }

    private sealed class Shuttle : Component
    {
        private float _phase;

        protected override void Start() => _phase = Transform.LocalPosition.X;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            // Swings 3 units either way, as far as the neighbouring columns; the starting X also
            // offsets the sine, so columns move out of step.
            Transform.LocalPosition = p with { X = _phase + 3f * MathF.Sin((float)World.Time.Time * 2f + _phase) };
        }
    }
}
