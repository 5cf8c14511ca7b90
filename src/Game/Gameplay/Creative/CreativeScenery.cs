/*
 * Builds the sea, ground, towers and fog plane once, in one plain grey, and hands them with the
 * list of looks to a CreativeController. That component picks a look by player level at its own
 * start and again after each level start, then swaps materials and switches the sea and buildings
 * on or off, so nothing built here depends on the look. The cursor has its own canvas and takes no
 * part in the looks.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Screens;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>
/// What creative capture mode adds to the level scene: a sea on the left of the road, a city of
/// buildings on the ground to its right and a fog plane on the horizon, dressed by the
/// <see cref="CreativeController"/>, and the <see cref="FakeCursor"/> above the whole interface.
/// </summary>
internal static class CreativeScenery
{
    public const int CursorSortingOrder = 1000;

    /// <summary>
    /// With Middle this fixes the stretch along Z: 500 - 800 = -300 to 500 + 800 = 1300.
    /// </summary>
    private const float Length = 1600f;
    private const float Middle = 500f;

    public static void Build(World world, List<CreativePreset> looks)
    {
        // An empty list passes here, but the controller throws on it when it starts.
        ArgumentNullException.ThrowIfNull(looks);
        var grey = new Material("Creative Default", new Color(0.7f, 0.72f, 0.76f));
        world.CreateObject("Creative Scenery", null, root =>
        {
            var sea = root.Piece("Sea", Shape.Plane, new Vector3(-112f, -0.05f, Middle), new Vector3(160f, 1f, Length), grey);
            SceneObject buildings = null!;
            SceneObject inside = null!;
            MeshRenderer ground = null!;
            world.CreateObject("Buildings", root.Transform, obj =>
            {
                buildings = obj;
                ground = obj.Piece("Buildings Ground", Shape.Plane, new Vector3(86f, -0.05f, Middle), new Vector3(108f, 1f, Length), grey);
                // Kept beside the ground, not above it, because the controller gives the building
                // material to every mesh renderer under this object, while the ground only takes a
                // tint.
                inside = obj.Point("Inside Buildings", Vector3.Zero);
                City(inside, grey);
            });
            MeshRenderer fog = null!;
            world.CreateObject("Vertical Fog", root.Transform, obj =>
            {
                obj.Transform.Position = new Vector3(0f, 18f, 160f);
                // The turn about X stands the flat plane upright, so its 50 of depth becomes
                // height.
                fog = obj.Piece("Fog Plane", Shape.Plane, Vector3.Zero, new Vector3(900f, 1f, 50f), grey, new Vector3(-90f, 0f, 0f));
                obj.AddComponent<KeepAheadOfCamera>(k => k.Distance = 150f);
            });
            // Added last, because it takes the locals that the callbacks above fill in.
            root.AddComponent<CreativeController>(c =>
            {
                c.PresetList = looks;
                c.Sea = sea;
                c.Buildings = buildings;
                c.InsideBuildings = inside;
                c.BuildingsGround = ground;
                c.VerticalFog = fog;
            });
        });
        BuildCursor(world);
    }

    /// <summary>Blocks of towers along the right of the road, the same city every time.</summary>
    private static void City(SceneObject inside, Material material)
    {
        // The fixed seed repeats the city only while the draws keep their number and order: width,
        // height, X shift, depth.
        var random = new SeededRandom(2026);
        var rows = (int)(Length / 20f);
        for (var row = 0; row < rows; row++)
        {
            var z = Middle - Length / 2f + row * 20f;
            for (var column = 0; column < 3; column++)
            {
                var width = random.Range(9f, 15f);
                var height = random.Range(14f, 60f);
                // Column centres are 38, 60 and 82, so after shifts of up to 3 neighbours stay
                // about 16 apart, more than the widest tower's 15. Rows 20 apart leave room for
                // the depth too.
                var x = 38f + column * 22f + random.Range(-3f, 3f);
                // Centring the cube at half its height puts its foot at Y 0.
                inside.Piece("Building", Shape.Cube, new Vector3(x, height / 2f, z), new Vector3(width, height, random.Range(9f, 15f)), material);
            }
        }
    }

    private static void BuildCursor(World world)
    {
        var canvas = world.CreateCanvas("Fake Cursor Canvas", CursorSortingOrder);
        var holder = canvas.RectTransform.Element("Fake Cursor", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        var pictures = new List<SceneObject>
        {
            Picture(holder, "Finger", 110f, new Color(1f, 1f, 1f, 0.85f), new Color(0.25f, 0.27f, 0.33f), 6f),
            Picture(holder, "Dot", 46f, Palette.Hex("#E63946"), Color.White, 4f),
            Picture(holder, "Ring", 150f, Color.Clear, Color.White, 10f),
        };
        holder.Add<FakeCursor>(c => c.Cursors = pictures);
    }

    private static SceneObject Picture(RectTransform holder, string name, float size, Color fill, Color outline, float outlineWidth)
    {
        var picture = holder.Element(name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        picture.Add<Image>(i =>
        {
            i.Color = fill;
            // Half the side turns the square into a circle, such as 55 for the 110 finger.
            i.CornerRadius = size / 2f;
            i.OutlineColor = outline;
            i.OutlineWidth = outlineWidth;
            // The picture rides on the pointer; it must never catch the presses meant for what lies under it.
            i.RaycastTarget = false;
        });
        return picture.SceneObject;
    }
}
