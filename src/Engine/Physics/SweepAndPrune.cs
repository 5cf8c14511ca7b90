using System.Numerics;

namespace ConvoyRush.Engine.Physics;

/// <summary>
/// Broad phase: colliders kept sorted by where their bounds start on one axis, so only neighbours
/// whose intervals overlap on that axis are compared. The axis is the one along which the colliders
/// are spread the most (a runner's level is long along its track), and the order is kept from step
/// to step, so re-sorting after small moves is close to linear. The bounds live in one contiguous
/// array beside the colliders, so sorting and sweeping stay in cache.
/// </summary>
internal sealed class SweepAndPrune
{
    // Switch axis only when another one is clearly better, so colliders spread about evenly do not
    // make the order flip (and fully re-sort) every step.
    private const float AxisSwitchRatio = 1.5f;

    private readonly List<Collider> _pending = new(PhysicsWorld.InitialCapacity / 4);
    private Entry[] _entries = new Entry[PhysicsWorld.InitialCapacity];
    private int _count;
    private int _axis = 2;

    /// <summary>Colliders in the sweep; some may have been removed since the last step.</summary>
    public int Count => _count;

    public Collider this[int index] => _entries[index].Collider;

    /// <summary>Colliders registered since the last step, not yet swept.</summary>
    public IReadOnlyList<Collider> Pending => _pending;

    public void Add(Collider collider)
    {
        if (collider.InSweep || collider.PendingAdd)
            return;
        collider.PendingAdd = true;
        _pending.Add(collider);
    }

    /// <summary>Takes in new colliders, drops removed ones, refreshes bounds and restores the order.</summary>
    public void Prepare()
    {
        foreach (var collider in _pending)
        {
            collider.PendingAdd = false;
            if (collider.Registered && !collider.InSweep)
            {
                collider.InSweep = true;
                if (_count == _entries.Length)
                    Array.Resize(ref _entries, _count * 2);
                _entries[_count++].Collider = collider;
            }
        }
        _pending.Clear();

        // One pass drops removed colliders, refreshes the rest and gathers their spread per axis.
        var sum = Vector3.Zero;
        var sumOfSquares = Vector3.Zero;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var collider = _entries[read].Collider;
            if (!collider.Registered)
            {
                collider.InSweep = false;
                continue;
            }
            ref var entry = ref _entries[write++];
            entry.Collider = collider;
            Refresh(collider, ref entry);
            entry.Start = Component(entry.Min, _axis);
            var center = (entry.Min + entry.Max) * 0.5f;
            sum += center;
            sumOfSquares += center * center;
        }
        Array.Clear(_entries, write, _count - write);
        _count = write;

        if (_count > 1 && ChooseAxis(sum / _count, sumOfSquares / _count))
        {
            for (var i = 0; i < _count; i++)
                _entries[i].Start = Component(_entries[i].Min, _axis);
        }
        InsertionSort();
    }

    /// <summary>Appends every pair of colliders whose swept bounds overlap; returns how many pairs it looked at.</summary>
    public int FindCandidates(List<ColliderPair> candidates)
    {
        var compared = 0;
        var entries = _entries.AsSpan(0, _count);
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var a = ref entries[i];
            var end = Component(a.Max, _axis);
            for (var j = i + 1; j < entries.Length; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.Start > end)
                    break;
                compared++;
                if (a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
                    && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
                    && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z)
                    candidates.Add(new ColliderPair(a.Collider, b.Collider));
            }
        }
        return compared;
    }

    /// <summary>Brings the collider's motion and its swept bounds (its bounds grown back along that motion) up to date.</summary>
    private static void Refresh(Collider collider, ref Entry entry)
    {
        ref readonly var shape = ref collider.Shape;
        var motion = collider.Continuous && collider.HasPreviousCenter ? shape.Center - collider.PreviousCenter : Vector3.Zero;
        collider.Motion = motion;
        collider.PreviousCenter = shape.Center;
        collider.HasPreviousCenter = true;
        entry.Min = Vector3.Min(shape.BoundsMin, shape.BoundsMin - motion);
        entry.Max = Vector3.Max(shape.BoundsMax, shape.BoundsMax - motion);
    }

    /// <summary>True when the axis changed.</summary>
    private bool ChooseAxis(Vector3 mean, Vector3 meanOfSquares)
    {
        var variance = meanOfSquares - mean * mean;
        var best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        if (best == _axis || Component(variance, best) <= AxisSwitchRatio * Component(variance, _axis))
            return false;
        _axis = best;
        return true;
    }

    private void InsertionSort()
    {
        var entries = _entries.AsSpan(0, _count);
        for (var i = 1; i < entries.Length; i++)
        {
            if (entries[i - 1].Start <= entries[i].Start)
                continue;
            var item = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Start > item.Start)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>A collider with its swept bounds and where they start on the sweep axis.</summary>
    private struct Entry
    {
        public Collider Collider;
        public Vector3 Min;
        public Vector3 Max;
        public float Start;
    }
}
