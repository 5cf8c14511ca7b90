using System.Numerics;

namespace ConvoyRush.Engine.Physics;

/// <summary>
/// Broad phase: colliders kept sorted by where their bounds start on one axis, so only neighbours
/// whose intervals overlap on that axis are compared. The axis is the one along which the colliders
/// are spread the most (a runner's level is long along its track), and the order is kept from step
/// to step, so re-sorting after small moves is close to linear.
/// </summary>
internal sealed class SweepAndPrune
{
    // Switch axis only when another one is clearly better, so colliders spread about evenly do not
    // make the order flip (and fully re-sort) every step.
    private const float AxisSwitchRatio = 1.5f;

    private readonly List<Collider> _items = [];
    private readonly List<Collider> _pending = [];
    private int _axis = 2;

    /// <summary>Colliders sorted on the sweep axis; some may have been removed since the last step.</summary>
    public IReadOnlyList<Collider> Items => _items;

    /// <summary>Colliders registered since the last step, not yet in <see cref="Items"/>.</summary>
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
        DropRemoved();
        foreach (var collider in _pending)
        {
            collider.PendingAdd = false;
            if (collider.Registered && !collider.InSweep)
            {
                collider.InSweep = true;
                _items.Add(collider);
            }
        }
        _pending.Clear();

        foreach (var collider in _items)
            Refresh(collider);
        ChooseAxis();
        foreach (var collider in _items)
        {
            collider.SweepMin = Component(collider.SweptMin, _axis);
            collider.SweepMax = Component(collider.SweptMax, _axis);
        }
        InsertionSort();
    }

    /// <summary>Appends every pair of live colliders whose swept bounds overlap; returns how many pairs it looked at.</summary>
    public int FindCandidates(List<ColliderPair> candidates)
    {
        var compared = 0;
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _items[i];
            if (!a.Live)
                continue;
            var end = a.SweepMax;
            for (var j = i + 1; j < count; j++)
            {
                var b = _items[j];
                if (b.SweepMin > end)
                    break;
                compared++;
                if (b.Live && SweptBoundsOverlap(a, b))
                    candidates.Add(new ColliderPair(a, b));
            }
        }
        return compared;
    }

    private void DropRemoved()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var collider = _items[read];
            if (!collider.Registered)
            {
                collider.InSweep = false;
                collider.Live = false;
                continue;
            }
            _items[write++] = collider;
        }
        _items.RemoveRange(write, _items.Count - write);
    }

    private static void Refresh(Collider collider)
    {
        collider.Live = collider.IsUsable;
        if (!collider.Live)
            return;
        ref readonly var shape = ref collider.Shape;
        var motion = collider.Continuous && collider.HasPreviousCenter ? shape.Center - collider.PreviousCenter : Vector3.Zero;
        collider.Motion = motion;
        collider.PreviousCenter = shape.Center;
        collider.HasPreviousCenter = true;
        collider.SweptMin = Vector3.Min(shape.BoundsMin, shape.BoundsMin - motion);
        collider.SweptMax = Vector3.Max(shape.BoundsMax, shape.BoundsMax - motion);
    }

    private void ChooseAxis()
    {
        var sum = Vector3.Zero;
        var sumOfSquares = Vector3.Zero;
        var live = 0;
        foreach (var collider in _items)
        {
            if (!collider.Live)
                continue;
            var center = (collider.SweptMin + collider.SweptMax) * 0.5f;
            sum += center;
            sumOfSquares += center * center;
            live++;
        }
        if (live < 2)
            return;
        var mean = sum / live;
        var variance = sumOfSquares / live - mean * mean;
        var best = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        if (Component(variance, best) > AxisSwitchRatio * Component(variance, _axis))
            _axis = best;
    }

    private void InsertionSort()
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var key = item.SweepMin;
            var j = i - 1;
            while (j >= 0 && _items[j].SweepMin > key)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private static bool SweptBoundsOverlap(Collider a, Collider b) =>
        a.SweptMin.X <= b.SweptMax.X && b.SweptMin.X <= a.SweptMax.X
        && a.SweptMin.Y <= b.SweptMax.Y && b.SweptMin.Y <= a.SweptMax.Y
        && a.SweptMin.Z <= b.SweptMax.Z && b.SweptMin.Z <= a.SweptMax.Z;

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
