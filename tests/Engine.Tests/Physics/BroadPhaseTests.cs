/*
 * Checks how the physics step finds touching colliders, for correct results and for memory use.
 * The sweep test moves a random crowd over 40 frames and compares the contacts raised by each step
 * with those from BruteForceTouching, which tests all pairs without the sweep. The allocation test
 * sways colliders past each other until buffers have grown, then expects further steps to allocate
 * nothing. Both draw from the one seeded random source, so adding or reordering draws changes the
 * scene.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Physics;

namespace ConvoyRush.Engine.Tests.Physics;

public class BroadPhaseTests : PhysicsFixture
{
    private const int ColliderCount = 300;
    private readonly Random _random = new(11);
    private readonly List<Collider> _colliders = [];

    [Fact]
    public void SweepRaisesExactlyThePairsABruteForceCheckFinds()
    {
        string[] layers = ["A", "B", "C", "D"];
        World.Physics.SetLayersInteract("A", "B", false);
        World.Physics.SetLayersInteract("C", "C", false);
        for (var i = 0; i < ColliderCount; i++)
        {
            // Every tenth hangs under an earlier one, to check that relatives are left out.
            var parent = i % 10 == 9 ? _colliders[_random.Next(_colliders.Count)].Transform : null;
            // Free colliders are strewn along 300 units of Z, while children sit within one unit
            // of their parent in X and Z, close enough that overlaps between relatives are likely.
            var position = parent is null
                ? new Vector3(Next(8), Next(1), _random.NextSingle() * 300)
                : parent.Position + new Vector3(Next(1), 0, Next(1));
            var obj = Place($"c{i}", position, layers[_random.Next(layers.Length)], parent);
            obj.Transform.Rotation = MathUtil.FromEuler(Next(180), Next(180), Next(180));
            Collider collider = i % 4 == 0
                ? obj.AddComponent<SphereCollider>(s => s.Radius = 0.3f + _random.NextSingle())
                : obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f + 2 * _random.NextSingle(), 0.5f + _random.NextSingle(), 0.5f + 2 * _random.NextSingle()));
            // Every fifteenth collider is solid. Two solids raise no trigger contact, so this
            // exercises that exclusion.
            collider.IsTrigger = i % 15 != 0;
            _colliders.Add(collider);
        }

        var touching = new HashSet<string>();
        for (var frame = 0; frame < 40; frame++)
        {
            MoveHalf();
            if (frame == 20)
            {
                // Turn the track sideways, so the sweep has to change axis and re-sort.
                foreach (var c in _colliders)
                    c.Transform.Position = new Vector3(c.Transform.Position.Z * 2, c.Transform.Position.Y, c.Transform.Position.X);
            }
            // The first toggle switches every seventh collider off and the second switches it back
            // on, so pairs that overlap at that moment must be raised anew.
            if (frame is 25 or 30)
            {
                for (var i = 0; i < ColliderCount; i += 7)
                    _colliders[i].Enabled = !_colliders[i].Enabled;
            }

            var raised = StepContacts();
            var now = BruteForceTouching();
            // Only pairs that did not touch in the previous frame are expected, each in both
            // directions. Sorting makes the order of discovery irrelevant.
            var expected = now.Except(touching).SelectMany(p => Both(p)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(expected, raised);
            // 300 colliders form 44,850 pairs, so the sweep may compare at most 2,242 of them, a
            // twentieth. Without this bound, comparing everything would pass too.
            Assert.InRange(World.Physics.LastSweepComparisons, 0, ColliderCount * (ColliderCount - 1) / 2 / 20);
            touching = now;
        }
    }

    /// <summary>
    /// Moves the even-numbered colliders, drifting forward in Z by 0.3 on average, so that pairs
    /// keep forming and parting.
    /// </summary>
    private void MoveHalf()
    {
        for (var i = 0; i < ColliderCount; i += 2)
            _colliders[i].Transform.Position += new Vector3(Next(0.4f), Next(0.1f), 0.3f + Next(0.4f));
    }

    private HashSet<string> BruteForceTouching()
    {
        var pairs = new HashSet<string>();
        for (var i = 0; i < ColliderCount; i++)
        {
            // Starting at i + 1 visits each pair once, with the lower index named first, so a pair
            // has the same key in each frame.
            for (var j = i + 1; j < ColliderCount; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger))
                    continue;
                if (!World.Physics.LayersInteract(a.SceneObject.Layer, b.SceneObject.Layer))
                    continue;
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform))
                    continue;
                if (ShapeOverlap.Overlaps(FreshShape(a), FreshShape(b)))
                    pairs.Add($"{a.SceneObject.Name}|{b.SceneObject.Name}");
            }
        }
        return pairs;
    }

    /// <summary>The world shape worked out from the transform as it stands, bypassing the collider's cache.</summary>
    private static WorldShape FreshShape(Collider collider)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        // A sphere stays a sphere under uneven scale by taking the largest of the three factors. A
        // box is described by half its size, hence the 0.5.
        return collider is SphereCollider sphere
            ? WorldShape.Sphere(t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))
            : WorldShape.Box(t.TransformPoint(((BoxCollider)collider).Center), t.Rotation, ((BoxCollider)collider).Size * scale * 0.5f);
    }

    /// <summary>
    /// Turns "c1|c2" into "c1&gt;c2" and "c2&gt;c1", one for each side that is told of the contact.
    /// </summary>
    private static IEnumerable<string> Both(string pair)
    {
        var names = pair.Split('|');
        yield return $"{names[0]}>{names[1]}";
        yield return $"{names[1]}>{names[0]}";
    }

    /// <summary>
    /// Maps a draw from 0 up to 1 onto the span from -range up to range.
    /// </summary>
    private float Next(float range) => (_random.NextSingle() * 2 - 1) * range;

    [Fact]
    public void StepAllocatesNothingOnceWarm()
    {
        var counter = 0;
        for (var i = 0; i < 200; i++)
        {
            var obj = World.CreateObject($"c{i}", null, o => o.Transform.Position = new Vector3(Next(8), 0, i * 0.8f));
            obj.AddComponent<CountingListener>(l => l.Count = () => counter++);
            if (i % 3 == 0)
                obj.AddComponent<SphereCollider>(s => s.Continuous = true);
            else
                obj.AddComponent<BoxCollider>();
            _colliders.Add(obj.GetComponent<Collider>()!);
        }

        // The sway repeats every 20 steps, so 200 warm-up steps run through ten full cycles and
        // the measured steps bring much the same contacts again.
        for (var warm = 0; warm < 200; warm++)
            MoveAndStep(warm);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var step = 200; step < 400; step++)
            MoveAndStep(step);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove little if nothing had ever touched, so contacts must have been
        // counted.
        Assert.True(counter > 0, "the moving colliders should have met others");
        Assert.Equal(0, allocated);
    }

    private void MoveAndStep(int step)
    {
        // Half of them sway back and forth across their neighbours.
        var sway = step % 20 < 10 ? 0.3f : -0.3f;
        for (var i = 0; i < _colliders.Count; i += 2)
            _colliders[i].Transform.Position += new Vector3(sway, 0, 0.05f * sway);
        World.Physics.Step();
    }

    private sealed class CountingListener : Component, ITriggerListener
    {
        public Action Count { get; set; } = () => { };

        public void OnTriggerEnter(Collider other) => Count();
    }
}
