/*
 * Lays out a level's static surroundings as pieces of one "Road" object under the given root.
 * Build checks the end position, places ground, asphalt, edges and lane dashes from Start to that
 * end, then passes the same object to Scenery with a generator seeded from the road settings.
 * Scenery takes its draws in a fixed order, so the layout of trees and houses depends only on
 * seed, road width and end.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Looks;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>The ground, the road with its edges and lane marks, and trees and houses along both sides.</summary>
internal static class RoadBuilder
{
    private const float Start = -40f;
    private const float DashSpacing = 16f;
    private const float ScenerySpacing = 14f;

    /// <summary>The road ends at <paramref name="end"/>; a checked level keeps it well inside <see cref="LevelLimits"/>.</summary>
    public static void Build(SceneObject root, RoadSettings road, float end)
    {
        var longest = LevelLimits.MaxFinishZ + LevelLimits.MaxStartCount * LevelLimits.MaxSegmentOffset + 100f;
        // Written as a negated range test so that NaN, which fails both comparisons, is rejected
        // too. The upper bound also limits how many dashes and scenery rows the loops create.
        if (!(end > Start && end <= longest))
            throw new ArgumentOutOfRangeException(nameof(end), end, $"The road must end between {Start} and {longest}.");
        root.World.CreateObject("Road", root.Transform, obj =>
        {
            var length = end - Start;
            var middle = Start + length * 0.5f;
            // Two strips beside the asphalt rather than one under it, so no pixel is drawn twice.
            var ground = new Material("Ground", road.GroundColor);
            var groundWidth = 130f;
            // Sets each strip's inner side flush with the asphalt: a road 10 wide gives 5 + 65 =
            // 70, so the right strip covers X from 5 to 135.
            var groundX = road.Width * 0.5f + groundWidth * 0.5f;
            obj.Piece("GroundLeft", Shape.Cube, new Vector3(-groundX, -0.6f, middle), new Vector3(groundWidth, 1f, length + 120f), ground);
            obj.Piece("GroundRight", Shape.Cube, new Vector3(groundX, -0.6f, middle), new Vector3(groundWidth, 1f, length + 120f), ground);
            obj.Piece("Asphalt", Shape.Cube, new Vector3(0f, -0.1f, middle), new Vector3(road.Width, 0.2f, length), new Material("Road", road.Color));
            var edge = new Material("Road Edge", road.EdgeColor);
            var half = road.Width * 0.5f;
            obj.Piece("EdgeLeft", Shape.Cube, new Vector3(-half - 0.3f, 0.1f, middle), new Vector3(0.6f, 0.4f, length), edge);
            obj.Piece("EdgeRight", Shape.Cube, new Vector3(half + 0.3f, 0.1f, middle), new Vector3(0.6f, 0.4f, length), edge);
            var dash = new Material("Lane Mark", road.EdgeColor with { A = 0.85f });
            // Counted steps: a float that is only ever added to stops advancing once it is large enough.
            var dashes = (int)MathF.Ceiling((end - Start - 4f) / DashSpacing);
            // Dash centres stay short of the end: for end 100, ceil(136 / 16) = 9 dashes, the last
            // at -36 + 8 * 16 = 92.
            for (var i = 0; i < dashes; i++)
            {
                var z = Start + 4f + i * DashSpacing;
                // Marks a sixth of the width either side of the centre split the road into three
                // equal lanes.
                obj.Piece("Dash", Shape.Cube, new Vector3(-road.Width / 6f, 0.01f, z), new Vector3(0.3f, 0.02f, 4f), dash);
                obj.Piece("Dash", Shape.Cube, new Vector3(road.Width / 6f, 0.01f, z), new Vector3(0.3f, 0.02f, 4f), dash);
            }
            Scenery(obj, half, end, new SeededRandom(road.ScenerySeed));
        });
    }

    private static void Scenery(SceneObject obj, float half, float end, SeededRandom random)
    {
        var trunk = new Material("Trunk", new Color(0.45f, 0.3f, 0.18f));
        var leaves = new[]
        {
            new Material("Leaves", new Color(0.2f, 0.55f, 0.25f)),
            new Material("Leaves Light", new Color(0.35f, 0.68f, 0.3f)),
        };
        var walls = new[]
        {
            new Material("House Cream", new Color(0.96f, 0.9f, 0.75f)),
            new Material("House Rose", new Color(0.93f, 0.7f, 0.68f)),
            new Material("House Sky", new Color(0.7f, 0.82f, 0.93f)),
        };
        var roof = new Material("Roof", new Color(0.7f, 0.25f, 0.2f));
        // Rows continue up to 20 past the road's end: end 100 gives ceil(160 / 14) = 12 rows, the
        // last at Z 114 before its random shift.
        var rows = (int)MathF.Ceiling((end + 20f - Start) / ScenerySpacing);
        for (var row = 0; row < rows; row++)
        {
            var z = Start + row * ScenerySpacing;
            foreach (var side in new[] { -1f, 1f })
            {
                // Adding, removing or reordering a draw from here on changes all later scenery for
                // existing seeds.
                var x = side * (half + 4f + random.Range(0f, 10f));
                var at = new Vector3(x, 0f, z + random.Range(-3f, 3f));
                if (random.Range(0, 4) == 0)
                {
                    var size = new Vector3(random.Range(4f, 6f), random.Range(3f, 6f), random.Range(4f, 6f));
                    // The shift of 3 outward is half the greatest house width, so walls stay at
                    // least 4 from the asphalt.
                    obj.Piece("House", Shape.Cube, at + new Vector3(side * 3f, size.Y * 0.5f, 0f), size, walls[random.Range(0, walls.Length)]);
                    obj.Piece("Roof", Shape.Wedge, at + new Vector3(side * 3f, size.Y + 0.75f, 0f), new Vector3(size.X + 0.4f, 1.5f, size.Z + 0.4f), roof, new Vector3(0f, side * 90f, 0f));
                }
                else
                {
                    var height = random.Range(2.5f, 4.5f);
                    // Trunk and crown overlap so no gap shows: at height 4 the trunk reaches 2.4
                    // and the crown starts at 1.6.
                    obj.Piece("Trunk", Shape.Cube, at + new Vector3(0f, height * 0.3f, 0f), new Vector3(0.35f, height * 0.6f, 0.35f), trunk);
                    obj.Piece("Crown", random.Range(0, 2) == 0 ? Shape.Sphere : Shape.Cone, at + new Vector3(0f, height * 0.75f, 0f), new Vector3(2.2f, height * 0.7f, 2.2f), leaves[random.Range(0, leaves.Length)]);
                }
            }
        }
    }
}
