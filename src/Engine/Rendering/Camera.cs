using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// A real camera: the view the host draws from, looking along its transform's forward (+Z) with Y up.
/// The main camera is the enabled one marked <see cref="IsMain"/>, else the first one enabled.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, in (0, 180).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>When true the sky gradient is drawn behind the scene, else <see cref="ClearColor"/>.</summary>
    public bool ClearWithSky { get; set; } = true;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public bool IsMain { get; set; } = true;

    /// <summary>Moves the drawn view by this much in world space without moving the camera (a shake); only drawing reads it.</summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>The main camera of <paramref name="world"/>, or null when no camera is enabled.</summary>
    public static Camera? Main(World world) => world.Render.MainCamera;

    /// <summary>The world direction through a screen pixel (top-left origin), for picking.</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen, float screenWidth, float screenHeight)
    {
        var halfHeight = MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var aspect = screenWidth / screenHeight;
        var ndcX = screen.X / screenWidth * 2f - 1f;
        var ndcY = 1f - screen.Y / screenHeight * 2f;
        var local = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, 1f);
        return Vector3.Normalize(Transform.TransformDirection(local));
    }

    protected internal override void OnEnable() => World.Render.Cameras.Add(this);

    protected internal override void OnDisable() => World.Render.Cameras.Remove(this);
}
