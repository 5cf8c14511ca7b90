using System.Numerics;

namespace ConvoyRush.Engine.Raylib;

/// <summary>The camera's view volume in engine space, for skipping shapes that cannot be seen.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanHalfHeight;
    private readonly float _tanHalfWidth;
    private readonly float _near;
    private readonly float _far;
    private readonly float _sideFactorX;
    private readonly float _sideFactorY;

    public ViewFrustum(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fieldOfView, float aspect, float near, float far)
    {
        _position = position;
        _forward = forward;
        _right = right;
        _up = up;
        _tanHalfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanHalfWidth = _tanHalfHeight * aspect;
        _near = near;
        _far = far;
        // A sphere touches a side plane when its centre is within radius × this of the plane's line.
        _sideFactorX = MathF.Sqrt(1f + _tanHalfWidth * _tanHalfWidth);
        _sideFactorY = MathF.Sqrt(1f + _tanHalfHeight * _tanHalfHeight);
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - _position;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
            return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        if (x - z * _tanHalfWidth > radius * _sideFactorX)
            return false;
        var y = MathF.Abs(Vector3.Dot(d, _up));
        return y - z * _tanHalfHeight <= radius * _sideFactorY;
    }

    /// <summary>Roughly how many pixels tall a sphere of <paramref name="radius"/> at <paramref name="centre"/> looks on a view <paramref name="viewHeight"/> pixels tall.</summary>
    public float ProjectedHeight(Vector3 centre, float radius, float viewHeight)
    {
        var z = MathF.Max(Vector3.Dot(centre - _position, _forward), _near);
        return radius / (z * _tanHalfHeight) * viewHeight;
    }

    /// <summary>Radius of a sphere around a unit-box shape placed by <paramref name="localToWorld"/>; capsules are twice as tall.</summary>
    public static float BoundingRadius(in Matrix4x4 localToWorld, bool tall)
    {
        var x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared();
        var y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared() * (tall ? 4f : 1f);
        var z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(x + y + z);
    }
}
