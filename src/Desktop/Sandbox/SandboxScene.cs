/*
 * Builds the sandbox level in code, placing each object at fixed coordinates in the world it is
 * given. Build is the entry point: it lays the corridor, then creates the column root, which the
 * boxes chain to and the cameras aim at. Order matters where one object needs another: the root
 * comes before the column and cameras, the overview camera before the component that holds it, and
 * the burst before the trigger that refers to it. The class itself keeps no state; behaviour lives
 * in the components it attaches.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>
/// A small scene that exercises everything the game needs from the window: a column of boxes that
/// follows a dragged root inside a corridor and drives forward while the mouse is held, a trigger gate
/// that flips the boxes' colour and sets off a particle burst, a marker looping back and forth, a
/// filling deposit, bulging sensors, 3D labels, and an interface with a click counter and a masked list.
/// The deposit stands at +X, so it must appear on the right of the screen.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "sandbox";
    public const int ColumnLength = 4;
    /// <summary>
    /// Measured from the centre line at x 0. The floor, walls, gate and trigger derive their widths
    /// from it, so changing it resizes them together, while the props keep their own x values.
    /// </summary>
    public const float CorridorHalfWidth = 4.5f;
    /// <summary>
    /// Shared by the posts, beam, trigger and label, so the visible gate and the volume that reacts
    /// stay in line.
    /// </summary>
    public const float GateZ = 14f;

    public static void Build(World world)
    {
        world.Render.SkyMaterial = SandboxPalette.SkyMaterial();
        var floorMaterial = new Material("Floor", SandboxPalette.Floor);
        var wallMaterial = new Material("Wall", SandboxPalette.Wall);

        // The floor is 4.5 * 2 + 1 = 10 wide, and its centre sits half its thickness below zero,
        // which puts the top surface at y 0. Heights elsewhere count from there.
        Box(world, "Floor", new Vector3(0f, -0.05f, 40f), new Vector3(CorridorHalfWidth * 2f + 1f, 0.1f, 120f), floorMaterial);
        // Centred at 4.5 + 0.7 = 5.2 and 0.4 thick, each wall has its inner face at 5.0, exactly
        // on the floor's edge.
        Box(world, "Left Wall", new Vector3(-CorridorHalfWidth - 0.7f, 0.4f, 40f), new Vector3(0.4f, 0.8f, 120f), wallMaterial);
        Box(world, "Right Wall", new Vector3(CorridorHalfWidth + 0.7f, 0.4f, 40f), new Vector3(0.4f, 0.8f, 120f), wallMaterial);

        var root = world.CreateObject("Column Root");
        root.Transform.Position = new Vector3(0f, 0.6f, 0f);
        BuildColumn(world, root.Transform);
        BuildGate(world);
        BuildProps(world);
        var overview = BuildCameras(world, root.Transform);
        // Added after the cameras because it needs the overview camera that BuildCameras returns.
        root.AddComponent<SandboxColumn>(c => c.Overview = overview);
        SandboxInterface.Build(world);
    }

    private static void BuildColumn(World world, Transform root)
    {
        // One variable captured by every segment's setup callback, so each callback must have run
        // before the end of the loop body moves it on to the next box.
        var leader = root;
        for (var i = 0; i < ColumnLength; i++)
        {
            // A for loop shares its variable between iterations, so the callback captures this
            // copy instead.
            var index = i;
            var segment = world.CreateObject($"Box {i}", null, obj =>
            {
                // Boxes start at z 0, 1.6, 3.2 and 4.8, matching the spacing set below.
                obj.Transform.Position = new Vector3(0f, 0.6f, 1.6f * index);
                obj.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
                obj.AddComponent<MeshRenderer>(r => r.Color = SandboxPalette.BoxA);
                obj.AddComponent<BoxCollider>();
                obj.AddComponent<ColumnSegment>(s =>
                {
                    s.Leader = leader;
                    // The first box follows the root and starts at the same point, so it keeps no
                    // gap; the others stay 1.6 from the box before them.
                    s.Spacing = index == 0 ? 0f : 1.6f;
                });
            });
            // Bend points at both ends of the box, as the game's segments have.
            Sensor(world, segment.Transform, 0.4f);
            Sensor(world, segment.Transform, -0.4f);
            leader = segment.Transform;
        }
    }

    private static void BuildGate(World world)
    {
        var gateMaterial = new Material("Gate", SandboxPalette.Gate);
        Box(world, "Gate Left Post", new Vector3(-CorridorHalfWidth, 1.25f, GateZ), new Vector3(0.35f, 2.5f, 0.35f), gateMaterial);
        Box(world, "Gate Right Post", new Vector3(CorridorHalfWidth, 1.25f, GateZ), new Vector3(0.35f, 2.5f, 0.35f), gateMaterial);
        // The width reaches the posts' outer faces: 9 + 0.35 = 9.35. The beam's underside, at 2.6
        // - 0.15 = 2.45, sinks 0.05 into the post tops and leaves no gap.
        Box(world, "Gate Beam", new Vector3(0f, 2.6f, GateZ), new Vector3(CorridorHalfWidth * 2f + 0.35f, 0.3f, 0.35f), gateMaterial);

        var burst = world.CreateObject("Gate Burst", null, obj => obj.AddComponent<ParticleEffect>(p =>
        {
            // Keeps the burst from going off when the scene loads; the gate component receives the
            // effect below.
            p.PlayOnEnable = false;
            p.BurstCount = 40;
            p.StartSpeed = 6f;
            p.Lifetime = 1.2f;
            p.StartSize = 0.22f;
            p.ColorChoices = [SandboxPalette.Gate, SandboxPalette.BoxB, Color.White, SandboxPalette.Marker];
        }));
        world.CreateObject("Gate Trigger", null, obj =>
        {
            obj.Transform.Position = new Vector3(0f, 1f, GateZ);
            // Spans the whole corridor from the floor to y 2, so the column can't pass beside it.
            // With no renderer, the trigger is invisible.
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(CorridorHalfWidth * 2f, 2f, 0.4f));
            obj.AddComponent<SandboxGate>(g => g.Effect = burst.GetComponent<ParticleEffect>());
        });
        world.CreateObject("Gate Label", null, obj =>
        {
            obj.Transform.Position = new Vector3(0f, 3.4f, GateZ);
            obj.AddComponent<TextLabel3D>(t =>
            {
                t.Text = "GATE";
                t.Size = 0.9f;
                t.Bold = true;
                t.Facing = TextFacing.Camera;
                t.Color = Color.White;
            });
        });
    }

    private static void BuildProps(World world)
    {
        world.CreateObject("Marker", null, obj =>
        {
            obj.Transform.Position = new Vector3(-3f, 0.5f, 8f);
            obj.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = Shape.Sphere;
                r.Color = SandboxPalette.Marker;
            });
            obj.AddComponent<SandboxMarker>();
        });
        world.CreateObject("Deposit", null, obj =>
        {
            // Half the height of 1.5 puts the base on the floor.
            obj.Transform.Position = new Vector3(3.2f, 0.75f, 5f);
            obj.Transform.LocalScale = new Vector3(1.4f, 1.5f, 1.4f);
            obj.AddComponent<MeshRenderer>(r => r.Color = new Color(0.3f, 0.3f, 0.38f));
            obj.AddComponent<BlendShapes>();
            obj.AddComponent<SandboxFill>();
        });
        world.CreateObject("Plus X Label", null, obj =>
        {
            // Raised 0.01 so the text doesn't lie in the same plane as the floor.
            obj.Transform.Position = new Vector3(3.2f, 0.01f, 2.8f);
            obj.AddComponent<TextLabel3D>(t =>
            {
                t.Text = "+X";
                t.Size = 0.8f;
                t.Bold = true;
                t.Color = Color.White;
            });
        });
        world.CreateObject("Title Label", null, obj =>
        {
            obj.Transform.Position = new Vector3(0f, 0.01f, 22f);
            obj.AddComponent<TextLabel3D>(t =>
            {
                t.Text = "CONVOY RUSH";
                t.Size = 1.4f;
                t.Bold = true;
                t.Color = new Color(1f, 1f, 1f, 0.9f);
            });
        });
        var shapes = new[] { Shape.Cylinder, Shape.Cone, Shape.Capsule, Shape.Wedge };
        for (var i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            // Gives z 28, 32, 36 and 40, with x alternating between -3 and 3. Being declared
            // inside the loop, these values are separate for each callback.
            var z = 28f + i * 4f;
            var x = i % 2 == 0 ? -3f : 3f;
            world.CreateObject(shape.ToString(), null, obj =>
            {
                obj.Transform.Position = new Vector3(x, shape == Shape.Capsule ? 1f : 0.5f, z);
                obj.AddComponent<MeshRenderer>(r =>
                {
                    r.Shape = shape;
                    r.Color = new Color(0.55f, 0.6f, 0.95f);
                });
            });
        }
    }

    private static VirtualCamera BuildCameras(World world, Transform root)
    {
        var overview = world.CreateObject("Overview Camera", null, obj =>
        {
            obj.Transform.Position = new Vector3(12f, 16f, -6f);
            obj.AddComponent<VirtualCamera>(v =>
            {
                // The follow camera sets no priority and keeps its default, so changing this
                // number can change which view wins.
                v.Priority = 0;
                v.LookAt = root;
                v.LookAtOffset = new Vector3(0f, 0f, 8f);
                v.FieldOfView = 50f;
            });
        }).GetComponent<VirtualCamera>()!;
        world.CreateObject("Follow Camera", null, obj => obj.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = root;
            // Behind and above the root; with the look-at point 7 ahead of it, the view tilts down
            // along the corridor.
            v.FollowOffset = new Vector3(0f, 7.5f, -7f);
            v.LookAt = root;
            v.LookAtOffset = new Vector3(0f, 0f, 7f);
            v.FieldOfView = 55f;
        }));
        world.CreateObject("Main Camera", null, obj =>
        {
            obj.AddComponent<Camera>();
            obj.AddComponent<CameraBrain>();
        });
        return overview;
    }

    /// <summary>
    /// The offset is local to a box scaled by 1.1, so 0.4 lands 0.44 from its centre, inside the
    /// half-length of 0.55. The sign of z picks the name.
    /// </summary>
    private static void Sensor(World world, Transform segment, float z) =>
        world.CreateObject(z > 0f ? "Front Sensor" : "Back Sensor", segment, obj =>
        {
            obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
            obj.AddComponent<DeformationSensor>(s => s.Radius = 0.56f);
        });

    /// <summary>
    /// Position is the box's centre. Only a renderer is added, without a collider, so the floor,
    /// walls and gate frame are purely visual.
    /// </summary>
    private static SceneObject Box(World world, string name, Vector3 position, Vector3 size, Material material) =>
        world.CreateObject(name, null, obj =>
        {
            obj.Transform.Position = position;
            obj.Transform.LocalScale = size;
            // Boxes given the same material share one instance, so editing it later recolours them
            // all.
            obj.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        });
}
