/*
 * Builds the non-vehicle templates out of primitive shapes and tells callers what each template
 * name is for. Register ties every name to a private builder that hangs pieces, labels and empty
 * points on the object it is given; the obstacle, deposit and gate builders end in Trigger, which
 * sets layer and collider. KindOf is a separate hand-kept list of the same names, so the two have
 * to change together. SetDepositSide and SetGateWidth run after a deposit or gate is built and
 * find its children by name, which ties them to the names and proportions used in the builders.
 * The class holds no state of its own.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Deposits;

namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>
/// Templates of the level's furniture: obstacles ("Barrier" and "Cones" look soft, "Wall", "Spikes"
/// and "Saw" look dangerous), the "Deposit", the "UpgradeGate", the "FinishSegment" tile and the
/// "HitEffect" burst. Each carries its trigger collider on its own object and sits on its layer;
/// the level builder adds the behaviour fields a level file sets.
/// </summary>
internal static class LevelPieceLooks
{
    /// <summary>
    /// Each of these constants is both the registration key and a case in KindOf, so the two cannot
    /// drift apart; the obstacle names are literals repeated in both places.
    /// </summary>
    public const string Deposit = "Deposit";
    public const string UpgradeGate = "UpgradeGate";
    public const string FinishSegment = "FinishSegment";

    /// <summary>What the template registered here under <paramref name="name"/> is for; null for the hit effect, which no level field takes, and for names not registered here.</summary>
    public static TemplateKind? KindOf(string name) => name switch
    {
        "Barrier" or "Cones" or "Wall" or "Spikes" or "Saw" => TemplateKind.Obstacle,
        Deposit => TemplateKind.Deposit,
        UpgradeGate => TemplateKind.Gate,
        FinishSegment => TemplateKind.FinishSegment,
        _ => null,
    };

    /// <summary>
    /// A name registered here without a case in KindOf comes back from it as null, and
    /// GameTemplates.KindOf then compares it only with the vehicle segment names.
    /// </summary>
    public static void Register(World world, Palette palette)
    {
        var templates = world.Templates;
        templates.Register("Barrier", obj => Barrier(obj, palette));
        templates.Register("Cones", obj => Cones(obj, palette));
        templates.Register("Wall", obj => Wall(obj, palette));
        templates.Register("Spikes", obj => Spikes(obj, palette));
        templates.Register("Saw", obj => Saw(obj, palette));
        templates.Register(Deposit, obj => DepositLook(obj, palette));
        templates.Register(UpgradeGate, obj => Gate(obj, palette));
        templates.Register(FinishSegment, obj => Segment(obj, palette));
        // The name is owned by VehicleLooks because each vehicle segment stores it as its
        // HitParticle; using the same constant here keeps that reference resolvable.
        templates.Register(VehicleLooks.HitEffectTemplate, HitEffect);
    }

    /// <summary>
    /// Size and centre are given by hand, not measured from the pieces, so a builder that changes
    /// its shapes must adjust its box too.
    /// </summary>
    private static void Trigger(SceneObject obj, string layer, Vector3 size, Vector3 center)
    {
        obj.LayerName = layer;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = center;
        });
    }

    private static void Barrier(SceneObject obj, Palette palette)
    {
        var orange = palette["Barrier Orange", Palette.Hex("#FB8500")];
        var white = palette["Barrier White", Palette.Hex("#F8F9FA")];
        // Centres fall at -1.5, -0.5, 0.5 and 1.5, so four stripes one unit wide touch and fill -2
        // to 2, the full width of the trigger box.
        for (var i = 0; i < 4; i++)
            obj.Piece("Stripe", Shape.Cube, new Vector3(-1.5f + i, 0.7f, 0f), new Vector3(1f, 0.5f, 0.3f), i % 2 == 0 ? orange : white);
        obj.Piece("LegLeft", Shape.Cube, new Vector3(-1.7f, 0.3f, 0f), new Vector3(0.15f, 0.6f, 0.5f), white);
        obj.Piece("LegRight", Shape.Cube, new Vector3(1.7f, 0.3f, 0f), new Vector3(0.15f, 0.6f, 0.5f), white);
        Trigger(obj, GameLayers.Obstacle, new Vector3(4f, 1.4f, 0.6f), new Vector3(0f, 0.7f, 0f));
    }

    private static void Cones(SceneObject obj, Palette palette)
    {
        var orange = palette["Cone Orange", Palette.Hex("#FF7B00")];
        var white = palette["Barrier White", Palette.Hex("#F8F9FA")];
        // Cones stand at x = -1.2, 0 and 1.2; being 0.7 wide they reach 1.55 to each side, just
        // inside the 3.2 wide box.
        for (var i = 0; i < 3; i++)
        {
            var x = -1.2f + 1.2f * i;
            obj.Piece("Cone", Shape.Cone, new Vector3(x, 0.5f, 0f), new Vector3(0.7f, 1.0f, 0.7f), orange);
            obj.Piece("Band", Shape.Cylinder, new Vector3(x, 0.55f, 0f), new Vector3(0.5f, 0.12f, 0.5f), white);
        }
        Trigger(obj, GameLayers.Obstacle, new Vector3(3.2f, 1.2f, 0.8f), new Vector3(0f, 0.5f, 0f));
    }

    private static void Wall(SceneObject obj, Palette palette)
    {
        var brick = palette["Wall Red", Palette.Hex("#C1121F")];
        var dark = palette["Wall Dark", Palette.Hex("#780000")];
        obj.Piece("Block", Shape.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(4f, 2.4f, 0.8f), brick);
        obj.Piece("Cap", Shape.Cube, new Vector3(0f, 2.5f, 0f), new Vector3(4.2f, 0.2f, 1f), dark);
        // The block's face lies at z = -0.4 and the stripe runs from -0.445 to -0.395, so it
        // stands slightly proud instead of sharing the face's plane.
        obj.Piece("Warning", Shape.Cube, new Vector3(0f, 1.2f, -0.42f), new Vector3(3.2f, 0.3f, 0.05f), palette["Warning Yellow", Palette.Hex("#FFD60A")]);
        Trigger(obj, GameLayers.Obstacle, new Vector3(4f, 2.4f, 0.8f), new Vector3(0f, 1.2f, 0f));
    }

    private static void Spikes(SceneObject obj, Palette palette)
    {
        var steel = palette["Spike Steel", Palette.Hex("#6C757D")];
        obj.Piece("Base", Shape.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.2f, 1.2f), palette["Spike Base", Palette.Hex("#212529")]);
        // Five spikes from x = -1.6 to 1.6. Each is 0.9 tall around y = 0.6, so its foot at 0.15
        // sinks into the base, whose top is at 0.2, and leaves no gap.
        for (var i = 0; i < 5; i++)
            obj.Piece("Spike", Shape.Cone, new Vector3(-1.6f + 0.8f * i, 0.6f, 0f), new Vector3(0.5f, 0.9f, 0.5f), steel);
        Trigger(obj, GameLayers.Obstacle, new Vector3(4f, 1.2f, 1.2f), new Vector3(0f, 0.5f, 0f));
    }

    private static void Saw(SceneObject obj, Palette palette)
    {
        var blade = palette["Saw Blade", Palette.Hex("#ADB5BD")];
        var red = palette["Wall Red", Palette.Hex("#C1121F")];
        // The quarter turn about X lays the cylinder's axis along Z, so its Y size of 0.15 becomes
        // the blade's thickness and the disc stands upright, from the ground up to 2.6.
        obj.Piece("Blade", Shape.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(2.6f, 0.15f, 2.6f), blade, new Vector3(90f, 0f, 0f));
        obj.Piece("Hub", Shape.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.7f, 0.3f, 0.7f), red, new Vector3(90f, 0f, 0f));
        obj.Piece("Post", Shape.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.6f, 0.3f), red);
        Trigger(obj, GameLayers.Obstacle, new Vector3(2.4f, 2.6f, 0.6f), new Vector3(0f, 1.3f, 0f));
    }

    /// <summary>A garage-like bin beside the road whose yellow fill rises with every part it takes.</summary>
    private static void DepositLook(SceneObject obj, Palette palette)
    {
        var frame = palette["Deposit Frame", Palette.Hex("#5A189A")];
        obj.Piece("Floor", Shape.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(5f, 0.1f, 5f), palette["Deposit Floor", Palette.Hex("#9D4EDD")]);
        // The fill component goes on the tank's own object, so it moves along when SetDepositSide
        // shifts the tank.
        var mesh = obj.Piece("Tank", Shape.Cube, new Vector3(3.2f, 1.5f, 0f), new Vector3(1.2f, 3f, 4f), frame);
        mesh.SceneObject.AddComponent<BlendShapes>(b => b.FillColor = Palette.Hex("#FFD60A"));
        obj.Label("Sign", "DEPOSIT", new Vector3(0f, 3.4f, 0f), 0.9f, Color.White, TextFacing.Forward);
        // The markers are made once, in the number DepositBehaviour declares, and start switched
        // off; the orb is a child, so switching a marker also switches its orb.
        for (var i = 0; i < DepositBehaviour.MarkerCount; i++)
        {
            var marker = obj.Point("Marker", Vector3.Zero);
            marker.Piece("Orb", Shape.Sphere, Vector3.Zero, new Vector3(0.6f), palette["Marker", Palette.Hex("#80ED99")]);
            marker.SetActive(false);
        }
        // These empty points mark the ends of the marker flight. The target shares the tank's x of
        // 3.2 and sits 1.5 above its top, so SetDepositSide must move both.
        obj.Point("MarkerStart", new Vector3(0f, 1f, 0f));
        obj.Point("MarkerTarget", new Vector3(3.2f, 4.5f, 0f));
        Trigger(obj, GameLayers.Deposit, new Vector3(5f, 2f, 5f), new Vector3(0f, 1f, 0f));
    }

    /// <summary>A low glass panel between two posts: low enough that the camera behind the column sees over it.</summary>
    private static void Gate(SceneObject obj, Palette palette)
    {
        // The gate is built one unit wide; SetGateWidth later overwrites the X values of panel,
        // posts, top bar and collider.
        var post = palette["Gate Post", Palette.Hex("#023E8A")];
        obj.Piece("Panel", Shape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(1f, 2.2f, 0.1f), palette["Gate Panel", new Color(0.3f, 0.75f, 1f, 0.3f)]);
        obj.Piece("PostLeft", Shape.Cube, new Vector3(-0.5f, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f), post);
        obj.Piece("PostRight", Shape.Cube, new Vector3(0.5f, 1.2f, 0f), new Vector3(0.25f, 2.4f, 0.25f), post);
        obj.Piece("Top", Shape.Cube, new Vector3(0f, 2.45f, 0f), new Vector3(1.2f, 0.25f, 0.3f), post);
        obj.Label("Sign", "UPGRADE", new Vector3(0f, 3.1f, 0f), 0.8f, Palette.Hex("#90E0EF"), TextFacing.Forward);
        Trigger(obj, GameLayers.Upgrade, new Vector3(1f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f));
    }

    /// <summary>Turns a deposit's tank and marker flight to the side of the road it stands on (−1 left, 1 right).</summary>
    public static void SetDepositSide(SceneObject deposit, float side)
    {
        // Taking the absolute value first makes repeated calls harmless: with side -1, 3.2 becomes
        // -3.2 and stays there. Only the sign of the side counts, and 0 puts both parts on the
        // centre line. The trigger box is centred, so it needs no change.
        foreach (var name in new[] { "Tank", "MarkerTarget" })
        {
            if (deposit.Transform.Find(name) is { } part)
                part.LocalPosition = part.LocalPosition with { X = MathF.Abs(part.LocalPosition.X) * MathF.Sign(side) };
        }
    }

    /// <summary>Widens a gate built from "UpgradeGate" to <paramref name="width"/>, posts at its edges.</summary>
    public static void SetGateWidth(SceneObject gate, float width)
    {
        // Every value is set from the width, not scaled from the old one, so calls do not add up.
        // A width of 6 gives a panel and collider of 6, posts at -3 and 3, and a top bar of 6.2.
        // Children that are not found are skipped.
        var t = gate.Transform;
        if (t.Find("Panel") is { } panel)
            panel.LocalScale = panel.LocalScale with { X = width };
        if (t.Find("PostLeft") is { } left)
            left.LocalPosition = left.LocalPosition with { X = -width * 0.5f };
        if (t.Find("PostRight") is { } right)
            right.LocalPosition = right.LocalPosition with { X = width * 0.5f };
        if (t.Find("Top") is { } top)
            top.LocalScale = top.LocalScale with { X = width + 0.2f };
        if (gate.GetComponent<BoxCollider>() is { } collider)
            collider.Size = collider.Size with { X = width };
    }

    /// <summary>
    /// The tile runs from z = 0 to 10, with its origin at the near edge, so tiles placed 10 apart
    /// meet without a gap. The label lies at 0.14, just above the floor's top at 0.12, to stay
    /// visible. No collider or layer is set here.
    /// </summary>
    private static void Segment(SceneObject obj, Palette palette)
    {
        var floor = obj.Piece("Floor", Shape.Cube, new Vector3(0f, 0.06f, 5f), new Vector3(20f, 0.12f, 10f), palette["Finish Floor", Color.White]);
        var label = obj.Label("Label", "X1", new Vector3(0f, 0.14f, 5f), 4f, Color.White, TextFacing.Up);
        obj.AddComponent<Finish.FinishSegment>(s =>
        {
            s.FloorRenderer = floor;
            s.MultiplyText = label;
        });
    }

    /// <summary>
    /// The particle limit equals the burst count, so raising the burst alone would exceed it. The
    /// object is set to destroy itself when the burst ends, so whoever spawns it should not hold on
    /// to it.
    /// </summary>
    private static void HitEffect(SceneObject obj)
    {
        obj.AddComponent<ParticleEffect>(p =>
        {
            p.BurstCount = 24;
            p.MaxParticles = 24;
            p.StartSpeed = 6f;
            p.Lifetime = 0.6f;
            p.StartSize = 0.3f;
            p.ColorChoices = [Palette.Hex("#FFBA08"), Palette.Hex("#F48C06"), Palette.Hex("#ADB5BD")];
            p.DestroyWhenFinished = true;
        });
    }
}
