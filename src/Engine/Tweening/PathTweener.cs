using System.Numerics;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Moves from the start through each point in straight segments at a constant speed along the whole
/// path (the easing applies to the distance travelled). Relative points are offsets from the start.
/// </summary>
internal sealed class PathTweener : Tweener<Vector3>
{
    private readonly Vector3[] _points;
    private Vector3[] _vertices = [];
    private float[] _distances = [];

    public PathTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration)
        : base(manager, getter, setter, points[^1], duration, Vector3Ops.Instance)
    {
        _points = points;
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
