using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// What the host draws of the 3D scene: the enabled renderers, cameras, effects and labels, the sky,
/// and the display settings the game asks for. Components register themselves while enabled, so the
/// host walks flat lists rather than the scene. After the late hooks of each frame the model moves
/// the cameras (<see cref="CameraBrain"/>) and advances the particles.
/// </summary>
public sealed class RenderModel
{
    /// <summary>The sky a scene starts with: a clear blue fading to a pale horizon.</summary>
    public static readonly Material DefaultSky = new("Default Sky", new Color(0.33f, 0.6f, 0.93f), new Color(0.85f, 0.92f, 0.98f));

    private readonly World _world;
    private Material _skyMaterial = DefaultSky;
    private long _activationCounter;

    internal RenderModel(World world)
    {
        _world = world;
        Display = new DisplaySettings(world.Screen);
    }

    public World World => _world;

    public RenderList<MeshRenderer> Renderers { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<VirtualCamera> VirtualCameras { get; } = new();
    public RenderList<CameraBrain> Brains { get; } = new();
    public RenderList<ParticleEffect> Particles { get; } = new();
    public RenderList<DeformationSensor> Sensors { get; } = new();
    public RenderList<BlendShapes> BlendShapes { get; } = new();
    public RenderList<TextLabel3D> Labels { get; } = new();

    public DisplaySettings Display { get; }

    /// <summary>
    /// While set, the window keeps showing the frame it drew when this was set, for the 3D scene and
    /// every canvas sorted below this order, and draws only the canvases from this order up live over
    /// it (a curtain fading in over the last picture of what it covers). Only what is shown changes:
    /// the world runs its frames as ever.
    /// </summary>
    public int? HoldFrameBelow { get; set; }

    /// <summary>The scene's sky: its <see cref="Material.Color"/> is the top of the gradient, its <see cref="Material.SecondaryColor"/> the bottom.</summary>
    public Material SkyMaterial
    {
        get => _skyMaterial;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _skyMaterial = value;
        }
    }

    public Color SkyTopColor => _skyMaterial.Color;
    public Color SkyBottomColor => _skyMaterial.SecondaryColor;

    /// <summary>The enabled camera marked main, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i].IsMain)
                    return Cameras[i];
            }
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The enabled virtual camera with the highest priority (the latest switched on among equals), or null.</summary>
    public VirtualCamera? FindLiveVirtualCamera()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < VirtualCameras.Count; i++)
        {
            var candidate = VirtualCameras[i];
            if (best is null || candidate.Priority > best.Priority
                || (candidate.Priority == best.Priority && candidate.ActivationOrder > best.ActivationOrder))
                best = candidate;
        }
        return best;
    }

    internal long NextActivationOrder() => ++_activationCounter;

    /// <summary>Moves the cameras and advances the particles; runs once a frame after the late hooks.</summary>
    internal void LateStep()
    {
        for (var i = 0; i < Brains.Count; i++)
            Brains[i].Step();
        var delta = _world.Time.FrameDeltaTime;
        // Finished effects may destroy their object, which is deferred, so the list does not change here.
        for (var i = 0; i < Particles.Count; i++)
            Particles[i].Simulate(delta);
    }
}
