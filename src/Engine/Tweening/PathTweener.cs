using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Moves from the start through each point in straight segments at a constant speed along the whole
/// path (the easing applies to the distance travelled). Relative points are offsets from the start.
/// </summary>
internal sealed class PathTweener : Tweener<Vector3>, IPooledTween<PathTweener>
{
    private Vector3[] _points = [];
    private Vector3[] _vertices = [];
    private float[] _distances = [];

    private PathTweener(TweenManager manager)
        : base(manager)
    {
    }

    static PathTweener IPooledTween<PathTweener>.Create(TweenManager manager) => new(manager);

    /// <summary>Sets the tween up to move <paramref name="transform"/> through <paramref name="points"/>, which it keeps.</summary>
    public PathTweener Arm(Transform transform, Vector3[] points, float duration)
    {
        Arm(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, points[^1], duration, Vector3Ops.Instance);
        _points = points;
        return this;
    }

    private float Length => _distances[^1];

    private protected override void Prepare()
    {
        var start = StartValue;
        _vertices = new Vector3[_points.Length + 1];
        _distances = new float[_points.Length + 1];
        _vertices[0] = start;
        for (var i = 0; i < _points.Length; i++)
        {
            _vertices[i + 1] = IsRelative ? start + _points[i] : _points[i];
            _distances[i + 1] = _distances[i] + Vector3.Distance(_vertices[i], _vertices[i + 1]);
        }
    }

    private protected override Vector3 Interpolate(float t)
    {
        var length = Length;
        if (length <= 0f)
            return EndValue;
        var distance = t * length;
        var segment = FindSegment(distance);
        var segmentLength = _distances[segment + 1] - _distances[segment];
        var along = segmentLength > 0f ? (distance - _distances[segment]) / segmentLength : 0f;
        return Vector3.Lerp(_vertices[segment], _vertices[segment + 1], along);
    }

    private protected override float Measure() => Length;

    private protected override void ResetKind()
    {
        base.ResetKind();
        _points = [];
        _vertices = [];
        _distances = [];
    }

    /// <summary>The segment holding <paramref name="distance"/>; the first or last one for distances an overshoot puts off the path.</summary>
    private int FindSegment(float distance)
    {
        var low = 0;
        var high = _distances.Length - 2;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (_distances[middle] <= distance)
                low = middle;
            else
                high = middle - 1;
        }
        // Skip empty segments (repeated points) so the lerp has a direction.
        while (low < _distances.Length - 2 && _distances[low + 1] <= _distances[low])
            low++;
        return low;
    }
}
