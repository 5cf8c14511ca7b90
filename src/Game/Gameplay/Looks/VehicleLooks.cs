using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>
/// The segment templates of the four vehicles, "Scooter_Front" to "Plane_Back", built from primitives:
/// a scooter is a low mint deck on small wheels, a bike a narrow orange frame on two tall wheels, a
/// car a wide blue body with a cabin on four wheels, a plane a white fuselage with yellow wings.
/// Every segment spans two units along Z and carries its layout, collision and bend sensors; the middles also carry the loose look.
/// </summary>
internal static class VehicleLooks
{
    public const string HitEffectTemplate = "HitEffect";

    public static string TemplateName(VehicleTypes type, SegmentKind kind) => $"{type}_{kind}";

    public static void Register(World world, Palette palette)
    {
        foreach (var type in Enum.GetValues<VehicleTypes>())
        {
            foreach (var kind in Enum.GetValues<SegmentKind>())
            {
                var (t, k) = (type, kind);
                world.Templates.Register(TemplateName(t, k), obj => BuildSegment(obj, t, k, palette));
            }
        }
    }

    private static void BuildSegment(SceneObject obj, VehicleTypes type, SegmentKind kind, Palette palette)
    {
        obj.LayerName = GameLayers.Vehicle;
        var body = obj.Point("Body", Vector3.Zero);
        var height = type switch
        {
            VehicleTypes.Scooter => 0.5f,
            VehicleTypes.Bike => 0.8f,
            VehicleTypes.Car => 0.8f,
            _ => 1.0f,
        };
        var main = type switch
        {
            VehicleTypes.Scooter => Scooter(body, kind, palette),
            VehicleTypes.Bike => Bike(body, kind, palette),
            VehicleTypes.Car => Car(body, kind, palette),
            _ => Plane(body, kind, palette),
        };

        DeformationSensor? front = null;
        // The bike's back cap has no front bend point.
        if (!(type == VehicleTypes.Bike && kind == SegmentKind.Back))
            front = Sensor(main, "FrontSensor", new Vector3(0f, height, 1f), type);
        var back = Sensor(main, "BackSensor", new Vector3(0f, height, -1f), type);
        // Only middle segments ever lie loose; a cap keeps the column's look whatever happens to it.
        var fullModel = kind == SegmentKind.Middle ? LooseLook(obj, palette) : null;

        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(type == VehicleTypes.Plane ? 2.4f : 1.8f, 1.6f, 1.8f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        obj.AddComponent<VehiclePartBehaviour>(p =>
        {
            p.Type = type;
            p.FrontSensor = front;
            p.BackSensor = back;
        });
        obj.AddComponent<CollisionBehaviour>(c =>
        {
            c.FullModel = fullModel;
            c.HitParticle = HitEffectTemplate;
        });
    }

    /// <summary>
    /// A bend sensor at a segment position, placed under the segment's main body piece so the collar
    /// the host draws takes the body's colour; its own scale undoes the piece's, so it sits unstretched.
    /// </summary>
    private static DeformationSensor Sensor(MeshRenderer main, string name, Vector3 position, VehicleTypes type)
    {
        DeformationSensor sensor = null!;
        var piece = main.Transform;
        // A turned piece (the plane's fuselage) cannot be undone by a scale alone; its sensors stay on the body.
        var underPiece = piece.LocalRotation == Quaternion.Identity;
        var size = piece.LocalScale;
        var inverse = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        main.World.CreateObject(name, underPiece ? piece : piece.Parent, s =>
        {
            s.Transform.LocalPosition = underPiece ? (position - piece.LocalPosition) * inverse : position;
            if (underPiece)
                s.Transform.LocalScale = inverse;
            sensor = s.AddComponent<DeformationSensor>(d => d.Radius = type is VehicleTypes.Car or VehicleTypes.Plane ? 0.7f : 0.45f);
        });
        return sensor;
    }

    /// <summary>A glowing ring on the ground and an arrow above: the look of a part lying loose, waiting to be collected.</summary>
    private static SceneObject LooseLook(SceneObject obj, Palette palette)
    {
        var look = obj.Point("FullModel", Vector3.Zero);
        var glow = palette["Loose Glow", Palette.Hex("#FFE066")];
        look.Piece("Ring", Shape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2.6f, 0.06f, 2.6f), glow);
        look.Piece("Arrow", Shape.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(0.6f, 0.7f, 0.6f), glow, new Vector3(180f, 0f, 0f));
        look.SetActive(false);
        return look;
    }

    private static MeshRenderer Scooter(SceneObject body, SegmentKind kind, Palette palette)
    {
        var deck = palette["Scooter Deck", Palette.Hex("#2EC4B6")];
        var dark = palette["Tyre", Palette.Hex("#22223B")];
        var main = body.Piece("Deck", Shape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.22f, 1.9f), deck);
        body.Wheel(new Vector3(0f, 0.2f, 0.55f), 0.4f, 0.9f, dark);
        body.Wheel(new Vector3(0f, 0.2f, -0.55f), 0.4f, 0.9f, dark);
        if (kind == SegmentKind.Front)
        {
            var chrome = palette["Chrome", Palette.Hex("#CED4DA")];
            body.Piece("Stem", Shape.Cylinder, new Vector3(0f, 0.95f, 0.7f), new Vector3(0.12f, 1.2f, 0.12f), chrome);
            body.Piece("Handlebar", Shape.Cube, new Vector3(0f, 1.55f, 0.7f), new Vector3(1.0f, 0.1f, 0.1f), chrome);
        }
        else if (kind == SegmentKind.Back)
            body.Piece("Fender", Shape.Wedge, new Vector3(0f, 0.55f, -0.6f), new Vector3(1.1f, 0.25f, 0.6f), deck);
        return main;
    }

    private static MeshRenderer Bike(SceneObject body, SegmentKind kind, Palette palette)
    {
        var frame = palette["Bike Frame", Palette.Hex("#FF6B35")];
        var dark = palette["Tyre", Palette.Hex("#22223B")];
        var main = body.Piece("Frame", Shape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(0.45f, 0.45f, 1.9f), frame);
        body.Wheel(new Vector3(0f, 0.42f, 0.55f), 0.84f, 0.25f, dark);
        body.Wheel(new Vector3(0f, 0.42f, -0.55f), 0.84f, 0.25f, dark);
        if (kind == SegmentKind.Front)
        {
            var chrome = palette["Chrome", Palette.Hex("#CED4DA")];
            body.Piece("Fork", Shape.Cube, new Vector3(0f, 1.15f, 0.75f), new Vector3(0.12f, 0.6f, 0.12f), chrome);
            body.Piece("Handlebar", Shape.Cube, new Vector3(0f, 1.45f, 0.7f), new Vector3(1.0f, 0.1f, 0.12f), chrome);
            body.Piece("Headlight", Shape.Sphere, new Vector3(0f, 1.1f, 0.95f), new Vector3(0.25f), palette["Headlight", Palette.Hex("#FFF3B0")]);
        }
        else if (kind == SegmentKind.Middle)
            body.Piece("Seat", Shape.Cube, new Vector3(0f, 1.05f, -0.1f), new Vector3(0.4f, 0.15f, 0.7f), palette["Seat", Palette.Hex("#3D405B")]);
        else
            body.Piece("TailLight", Shape.Cube, new Vector3(0f, 0.95f, -0.95f), new Vector3(0.3f, 0.15f, 0.08f), palette["Tail Light", Palette.Hex("#E63946")]);
        return main;
    }

    private static MeshRenderer Car(SceneObject body, SegmentKind kind, Palette palette)
    {
        var paint = palette["Car Paint", Palette.Hex("#3A86FF")];
        var dark = palette["Tyre", Palette.Hex("#22223B")];
        var main = body.Piece("Body", Shape.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 0.6f, 1.95f), paint);
        // One axle-wide cylinder shows a wheel on each side.
        body.Wheel(new Vector3(0f, 0.32f, 0.55f), 0.64f, 1.9f, dark);
        body.Wheel(new Vector3(0f, 0.32f, -0.55f), 0.64f, 1.9f, dark);
        var glass = palette["Car Glass", Palette.Hex("#BDE0FE")];
        if (kind == SegmentKind.Middle)
            body.Piece("Cabin", Shape.Cube, new Vector3(0f, 1.15f, 0f), new Vector3(1.4f, 0.5f, 1.7f), glass);
        else if (kind == SegmentKind.Front)
        {
            body.Piece("Hood", Shape.Wedge, new Vector3(0f, 1.05f, 0.2f), new Vector3(1.5f, 0.3f, 1.2f), glass);
            var lamp = palette["Headlight", Palette.Hex("#FFF3B0")];
            body.Piece("LampLeft", Shape.Sphere, new Vector3(-0.55f, 0.7f, 0.98f), new Vector3(0.28f), lamp);
            body.Piece("LampRight", Shape.Sphere, new Vector3(0.55f, 0.7f, 0.98f), new Vector3(0.28f), lamp);
        }
        else
            body.Piece("Spoiler", Shape.Cube, new Vector3(0f, 1.15f, -0.8f), new Vector3(1.6f, 0.08f, 0.35f), palette["Spoiler", Palette.Hex("#1D3557")]);
        return main;
    }

    private static MeshRenderer Plane(SceneObject body, SegmentKind kind, Palette palette)
    {
        var hull = palette["Plane Hull", Palette.Hex("#F8F9FA")];
        var wing = palette["Plane Wing", Palette.Hex("#FFBE0B")];
        var main = body.Piece("Fuselage", Shape.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(1.0f, 2.0f, 1.0f), hull, new Vector3(90f, 0f, 0f));
        if (kind == SegmentKind.Middle)
            body.Piece("Wings", Shape.Cube, new Vector3(0f, 1.0f, 0f), new Vector3(4.2f, 0.12f, 1.0f), wing);
        else if (kind == SegmentKind.Front)
        {
            body.Piece("Nose", Shape.Cone, new Vector3(0f, 1.0f, 0.9f), new Vector3(0.9f, 0.8f, 0.9f), hull, new Vector3(90f, 0f, 0f));
            body.Piece("Propeller", Shape.Cube, new Vector3(0f, 1.0f, 1.3f), new Vector3(1.8f, 0.15f, 0.05f), palette["Propeller", Palette.Hex("#495057")]);
        }
        else
        {
            var tail = palette["Plane Tail", Palette.Hex("#E63946")];
            body.Piece("Fin", Shape.Cube, new Vector3(0f, 1.8f, -0.6f), new Vector3(0.12f, 1.0f, 0.7f), tail);
            body.Piece("Tailplane", Shape.Cube, new Vector3(0f, 1.2f, -0.7f), new Vector3(2.0f, 0.1f, 0.5f), wing);
        }
        return main;
    }
}
