/*
 * Turns the authored looks file into the list of CreativePreset objects that CreativeController
 * picks from. Load checks the list as a whole, then passes its entries one by one to ToPreset,
 * which builds the materials. The first fault throws a LevelFileException, so a caller gets a full
 * list or none. The nested classes mirror the file with nullable members, which lets a left-out
 * field be told from a written one.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow.Levels;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>
/// The looks of creative capture mode, read from "Levels/CreativeLooks" beside the level files. A file
/// that is missing, does not parse, lists no look or leaves out a colour is refused with the field
/// that is wrong, before anything is built.
/// </summary>
internal static class CreativeLooks
{
    public const string ResourcePath = "Levels/CreativeLooks";
    public const int MaxLooks = 64;

    public static List<CreativePreset> Load(IResourceStore resources)
    {
        var file = LevelLoader.ReadData<LooksFile>(resources, ResourcePath, "the creative looks file is missing", "the creative looks do not parse");
        // A null result and a file without the list are both reported as a missing "looks" field.
        var looks = file?.Looks ?? throw new LevelFileException(ResourcePath, "looks", "required field is missing");
        if (looks.Count == 0)
            throw new LevelFileException(ResourcePath, "looks", "the list is empty; at least one look is needed");
        if (looks.Count > MaxLooks)
            throw new LevelFileException(ResourcePath, "looks", $"lists {looks.Count} looks; the limit is {MaxLooks}");
        var presets = new List<CreativePreset>(looks.Count);
        // The zero-based index becomes part of the error path: a third look without a sea colour
        // is reported as "looks[2].sea".
        for (var i = 0; i < looks.Count; i++)
            presets.Add(ToPreset(looks[i], $"looks[{i}]"));
        return presets;
    }

    private static CreativePreset ToPreset(LookEntry? look, string at)
    {
        if (look is null)
            throw new LevelFileException(ResourcePath, at, "a look cannot be null");
        Color Need(Color? color, string field) => color ?? throw new LevelFileException(ResourcePath, $"{at}.{field}", "required field is missing");
        var name = string.IsNullOrWhiteSpace(look.Name) ? at : look.Name;
        var sky = look.Sky ?? throw new LevelFileException(ResourcePath, $"{at}.sky", "required field is missing");
        // The sea and building colours are required even when HasSea or HasBuildings is false.
        // Only the fog colour may be left out, and it then becomes white.
        return new CreativePreset
        {
            SkyboxMaterial = new Material(name + " Sky", Need(sky.Top, "sky.top"), Need(sky.Bottom, "sky.bottom")),
            SeaMaterial = new Material(name + " Sea", Need(look.Sea, "sea")),
            BuildingMaterial = new Material(name + " Buildings", Need(look.Buildings, "buildings")),
            BuildingsGroundColor = Need(look.BuildingsGround, "buildingsGround"),
            FogColor = look.Fog ?? Color.White,
            VerticalFogMaterial = new Material(name + " Fog", Need(look.VerticalFog, "verticalFog")),
            HasBuildings = look.HasBuildings,
            HasSea = look.HasSea,
            HasFog = look.HasFog,
        };
    }

    private sealed class LooksFile
    {
        public List<LookEntry?>? Looks { get; init; }
    }

    /// <summary>
    /// The three flags are not nullable, so one left out of the file reads as false instead of
    /// being refused.
    /// </summary>
    private sealed class LookEntry
    {
        public string? Name { get; init; }
        public SkySettings? Sky { get; init; }
        public Color? Sea { get; init; }
        public Color? Buildings { get; init; }
        public Color? BuildingsGround { get; init; }
        public Color? Fog { get; init; }
        public Color? VerticalFog { get; init; }
        public bool HasBuildings { get; init; }
        public bool HasSea { get; init; }
        public bool HasFog { get; init; }
    }
}
