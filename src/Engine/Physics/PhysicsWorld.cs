using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Physics;

/// <summary>
/// Trigger contacts between colliders, evaluated once per fixed step. When two colliders start to
/// overlap, every active and enabled <see cref="ITriggerListener"/> on each collider's object hears
/// about the other collider, once; nothing more is raised while they stay overlapping, and once
/// they separate (or either is switched off) the pair is forgotten, so a new overlap raises again.
/// <para>
/// A pair is considered when the two layers interact (<see cref="SetLayersInteract(int, int, bool)"/>;
/// all do by default) and at least one collider is a trigger. Colliders on the same object, or on an
/// object and one of its descendants, never contact each other: a compound object does not touch
/// itself. Siblings and cousins do, so the segments of a column under one root still hit each other
/// and everything else in the level.
/// </para>
/// <para>
/// Contacts are collected first and handed out afterwards, so a listener may destroy, switch off or
/// move colliders; a contact whose collider was switched off or destroyed earlier in the same round
/// is skipped.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    // Bounds on the sampling of continuous colliders' motion: degenerate (flat) shapes would
    // otherwise ask for a sample at every hair's breadth.
    private const float MinimumStride = 0.01f;
    private const int MaximumSamples = 256;

    private readonly World _world;
    private readonly SweepAndPrune _broadPhase = new();
    internal const int InitialCapacity = 512;
    private readonly int[] _interactions = new int[LayerRegistry.MaxLayers];
    // Sized for a busy level up front, so a step does not allocate when more colliders switch on.
    private readonly List<ColliderPair> _candidates = new(InitialCapacity);
    private readonly List<ColliderPair> _begins = new(InitialCapacity / 4);
    private HashSet<long> _touching = new(InitialCapacity);
    private HashSet<long> _stillTouching = new(InitialCapacity);
    private int _nextContactId;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_interactions, ~0);
    }

    /// <summary>Whether colliders on layer <paramref name="a"/> can contact colliders on layer <paramref name="b"/> (both ways).</summary>
    public void SetLayersInteract(int a, int b, bool interact)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (interact)
        {
            _interactions[a] |= 1 << b;
            _interactions[b] |= 1 << a;
        }
        else
        {
            _interactions[a] &= ~(1 << b);
            _interactions[b] &= ~(1 << a);
        }
    }

    public void SetLayersInteract(string a, string b, bool interact) =>
        SetLayersInteract(_world.Layers.IndexOf(a), _world.Layers.IndexOf(b), interact);

    public bool LayersInteract(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_interactions[a] & (1 << b)) != 0;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders on the layers of
    /// <paramref name="layerMask"/> that overlap the sphere; returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        var probe = WorldShape.Sphere(center, radius);
        return Overlap(probe, layerMask, results);
    }

    /// <summary>Like <see cref="OverlapSphere"/>, for a box of <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results)
    {
        var probe = WorldShape.Box(center, Quaternion.Normalize(rotation), halfExtents);
        return Overlap(probe, layerMask, results);
    }

    /// <summary>Pairs the broad phase looked at in the last step; shows that it prunes.</summary>
    internal int LastSweepComparisons { get; private set; }

    /// <summary>Contacts begun since the world started; a frame that moves it had a gameplay event.</summary>
    public long ContactsBegun { get; private set; }

    internal void Add(Collider collider)
    {
        collider.Registered = true;
        collider.ContactId = ++_nextContactId;
        collider.HasPreviousCenter = false;
        _broadPhase.Add(collider);
    }

    internal void Remove(Collider collider) => collider.Registered = false;

    internal void Step()
    {
        _broadPhase.Prepare();
        _candidates.Clear();
        LastSweepComparisons = _broadPhase.FindCandidates(_candidates);

        _begins.Clear();
        _stillTouching.Clear();
        foreach (var pair in _candidates)
        {
            if (!CanContact(pair.A, pair.B) || !pair.A.IsUsable || !pair.B.IsUsable || !Touch(pair.A, pair.B))
                continue;
            var key = pair.Key;
            _stillTouching.Add(key);
            if (!_touching.Contains(key))
                _begins.Add(pair);
        }
        (_touching, _stillTouching) = (_stillTouching, _touching);
        ContactsBegun += _begins.Count;

        foreach (var pair in _begins)
        {
            Notify(pair.A, pair.B);
            Notify(pair.B, pair.A);
        }
        _begins.Clear();
    }

    private bool CanContact(Collider a, Collider b)
    {
        var objectA = a.SceneObject;
        var objectB = b.SceneObject;
        if (objectA == objectB || (!a.IsTrigger && !b.IsTrigger))
            return false;
        if ((_interactions[objectA.Layer] & (1 << objectB.Layer)) == 0)
            return false;
        return !a.Transform.IsChildOf(b.Transform) && !b.Transform.IsChildOf(a.Transform);
    }

    /// <summary>Overlap now, or, when either moved continuously, anywhere along their relative motion since the last step.</summary>
    private static bool Touch(Collider a, Collider b)
    {
        ref readonly var shapeA = ref a.Shape;
        ref readonly var shapeB = ref b.Shape;
        if (ShapeOverlap.Overlaps(shapeA, shapeB))
            return true;
        var motion = a.Motion - b.Motion;
        var distance = motion.Length();
        // A step no longer than the two shapes' thinnest half extents together cannot jump across either.
        var stride = MathF.Max(shapeA.SmallestHalfExtent + shapeB.SmallestHalfExtent, MinimumStride);
        if (distance <= stride)
            return false;
        var samples = (int)MathF.Min(MathF.Ceiling(distance / stride), MaximumSamples);
        for (var i = 1; i < samples; i++)
        {
            if (ShapeOverlap.Overlaps(shapeA, shapeB, -motion * (1f - (float)i / samples)))
                return true;
        }
        return false;
    }

    /// <summary>Tells the listeners on <paramref name="self"/>'s object, while both colliders stay usable.</summary>
    private void Notify(Collider self, Collider other)
    {
        var components = self.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!self.IsUsable || !other.IsUsable)
                return;
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                listener.OnTriggerEnter(other);
            }
            catch (Exception exception)
            {
                _world.HandleException(exception, "trigger contact");
            }
        }
    }

    private int Overlap(in WorldShape probe, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _broadPhase.Count; i++)
            Collect(_broadPhase[i], probe, layerMask, results);
        foreach (var collider in _broadPhase.Pending)
            Collect(collider, probe, layerMask, results);
        return results.Count;
    }

    private static void Collect(Collider collider, in WorldShape probe, int layerMask, List<Collider> results)
    {
        if (!LayerRegistry.Contains(layerMask, collider.SceneObject.Layer) || !collider.IsUsable)
            return;
        ref readonly var shape = ref collider.Shape;
        if (shape.BoundsOverlap(probe) && ShapeOverlap.Overlaps(shape, probe))
            results.Add(collider);
    }

    private static void CheckLayer(int layer) =>
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)LayerRegistry.MaxLayers, nameof(layer));
}
