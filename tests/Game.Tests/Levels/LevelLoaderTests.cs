/*
 * Exercises the loading of levels from JSON: the typed values of a good file, and the file, field
 * and problem named when a bad one is refused. The bad inputs are theory rows, made by small
 * changes to the valid level from LevelJson, each with the field path the error must carry. Single
 * files go through Parse. The level list tests fill an in-memory store and use LevelList.Load, or
 * LevelFiles.Read followed by LevelScene.Build, where template names are checked only in the
 * second step. Two small store wrappers count reads and make one file fail.
 */
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class LevelLoaderTests : GameTest
{
    /// <summary>
    /// Parse never opens this path; it is only the label handed to the loader, which must come back
    /// in the error's File and in its message.
    /// </summary>
    private const string File = "Levels/Level_T";

    /// <summary>
    /// The loader gets the world's template lookup, so a template name counts as known only if the
    /// test world has it.
    /// </summary>
    private LevelFile Parse(string json) => LevelLoader.Parse(File, json, World.Templates.Contains);

    [Fact]
    public void A_level_file_reads_into_typed_values_with_defaults()
    {
        var level = Parse(LevelJson.With(
            parts: """[{ "type": "Car", "position": [2, 0, 30], "count": 3 }]""",
            obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 0, 80], "duration": 2, "ease": "InOutSine" }]""",
            deposits: """[{ "position": [5, 0, 120], "bankLimit": 4 }]"""));

        // Other cases rely on this order: the replaced Bike_Middle is expected at
        // formation.vehicles[1] and the replaced Car_Front at formation.vehicles[2].
        Assert.Equal([VehicleTypes.Scooter, VehicleTypes.Bike, VehicleTypes.Car, VehicleTypes.Plane], level.Formation!.Vehicles.ConvertAll(v => v.Type!.Value));
        Assert.Equal(0.03f, level.Formation.SmoothTime);
        Assert.Equal(3, level.Parts[0].Count);
        Assert.Equal(ObstacleType.Dynamic, level.Obstacles[0].Type);
        Assert.Equal(Engine.Tweening.Ease.InOutSine, level.Obstacles[0].Ease);
        // The obstacle above does not mention destroying anything, so true is the default.
        Assert.True(level.Obstacles[0].Destroys);
        // Left-out spots stay null even though a bank limit of 4 is given; the loader does not
        // invent four positions.
        Assert.Null(level.Deposits[0].Spots);
        Assert.Equal(10f, level.Finish!.SegmentOffset);
        Assert.Equal(20, level.Finish.StartCount);
    }

    /// <summary>
    /// Each row holds the JSON, the field path and a part of the problem text. Paths count entries
    /// from zero, and an error inside a list names the entry, as in finish.floorColors[0]. The
    /// misspelt "widht" is the case itself and must stay. In the last row the finish is renamed,
    /// which leaves two faults, an unknown field and a missing section, and the unknown field is
    /// the one reported. The spots row gives one position for a bank limit of 3, so the two must
    /// agree when both are present.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "{ \"sky\": ", "sky", "open JSON object" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, 10], "count": "x" }]"""), "parts[0].count", "wrong kind" },
        { LevelJson.With(parts: """[{ "type": "Bik", "position": [0, 0, 10] }]"""), "parts[0].type", "unknown VehicleTypes 'Bik'" },
        { LevelJson.With(obstacles: """[{ "template": "Anvil", "position": [0, 0, 10] }]"""), "obstacles[0].template", "unknown template 'Anvil'" },
        { LevelJson.With(parts: """[{ "type": "Bike" }]"""), "parts[0].position", "required field is missing" },
        { LevelJson.With(obstacles: """[{ "template": "Saw", "position": [0, 0, 10], "type": "Dynamic", "duration": 2 }]"""), "obstacles[0].secondPosition", "required field is missing" },
        { LevelJson.With(gates: """[{ "position": [0, 0, 10], "widht": 4 }]"""), "gates[0].widht", "unknown field" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 10] }]"""), "parts[0].position", "three numbers" },
        { LevelJson.With(deposits: """[{ "position": [0, 0, 10], "bankLimit": 3, "spots": [[0, 0, 0]] }]"""), "deposits[0].spots", "bank limit is 3" },
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": [], "flashColor": "#FFFFFF" }"""), "finish.floorColors", "at least one" },
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": ["red"], "flashColor": "#FFFFFF" }"""), "finish.floorColors[0]", "not a colour" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, 950] }]"""), "parts[0].position", "beyond the finish" },
        { LevelJson.With().Replace("\"finish\":", "\"ignored\":", StringComparison.Ordinal), "ignored", "unknown field" },
    };

    /// <summary>
    /// One theory serves three tables, so a new kind of refusal needs only a row. The file and
    /// field must match exactly, while the problem is only searched for the given text, which
    /// leaves the rest of the wording free to change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    [MemberData(nameof(Nulls))]
    [MemberData(nameof(WrongKinds))]
    public void A_bad_level_file_names_the_file_the_field_and_the_problem(string json, string field, string problem)
    {
        var error = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.Equal(File, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.Contains(File, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts a road section in front of the sky. As with the other replacements in these tables, the
    /// searched text must match LevelJson letter for letter: if it is not found, the level comes
    /// back unchanged and valid, and the row fails because nothing is thrown.
    /// </summary>
    private static string Road(string road) => LevelJson.With().Replace("\"sky\":", "\"road\": " + road + ", \"sky\":", StringComparison.Ordinal);

    /// <summary>A null wherever the format wants a value, and the field the refusal must name.</summary>
    public static TheoryData<string, string, string> Nulls => new()
    {
        { LevelJson.With(parts: "null"), "parts", "null is not allowed" },
        { LevelJson.With(obstacles: "null"), "obstacles", "null is not allowed" },
        { LevelJson.With(deposits: "null"), "deposits", "null is not allowed" },
        { LevelJson.With(gates: "null"), "gates", "null is not allowed" },
        { Road("null"), "road", "null is not allowed" },
        { LevelJson.With().Replace(LevelJson.Vehicles, "null", StringComparison.Ordinal), "formation.vehicles", "null is not allowed" },
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": null, "flashColor": "#FFFFFF" }"""), "finish.floorColors", "null is not allowed" },
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": ["#FF0000"], "flashColor": "#FFFFFF", "segmentTemplate": null }"""), "finish.segmentTemplate", "null is not allowed" },
        { LevelJson.With(parts: "[null]"), "parts[0]", "null is not allowed" },
        { LevelJson.With(obstacles: "[null]"), "obstacles[0]", "null is not allowed" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100] }, null]"""), "deposits[1]", "null is not allowed" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100], "template": null }]"""), "deposits[0].template", "null is not allowed" },
        { LevelJson.With(gates: "[null]"), "gates[0]", "null is not allowed" },
        { LevelJson.With().Replace(LevelJson.Vehicles, "[null]", StringComparison.Ordinal), "formation.vehicles[0]", "null is not allowed" },
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": [null], "flashColor": "#FFFFFF" }"""), "finish.floorColors[0]", "expected a colour" },
    };

    /// <summary>Each template field given a template that exists but is for something else.</summary>
    public static TheoryData<string, string, string> WrongKinds => new()
    {
        { LevelJson.With(finish: """{ "position": [0, 0, 900], "floorColors": ["#FF0000"], "flashColor": "#FFFFFF", "segmentTemplate": "Barrier" }"""), "finish.segmentTemplate", "'Barrier' is an obstacle; this field takes a finish segment" },
        { LevelJson.With().Replace("\"middle\": \"Bike_Middle\"", "\"middle\": \"Barrier\"", StringComparison.Ordinal), "formation.vehicles[1].middle", "takes a vehicle's middle segment" },
        { LevelJson.With().Replace("\"front\": \"Car_Front\"", "\"front\": \"Car_Back\"", StringComparison.Ordinal), "formation.vehicles[2].front", "is a vehicle's back segment; this field takes a vehicle's front segment" },
        { LevelJson.With(obstacles: """[{ "template": "UpgradeGate", "position": [0, 0, 10] }]"""), "obstacles[0].template", "is an upgrade gate; this field takes an obstacle" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100], "template": "Saw" }]"""), "deposits[0].template", "takes a deposit" },
        { LevelJson.With(gates: """[{ "position": [0, 0, 10], "template": "HitEffect" }]"""), "gates[0].template", "'HitEffect' is not a level piece; this field takes an upgrade gate" },
    };

    /// <summary>
    /// A width of 3e-39 is still above zero as a float, so a check for a positive number alone
    /// would let it through. The error must name the road's own width and not something further on
    /// that depends on it.
    /// </summary>
    [Fact]
    public void A_road_too_narrow_for_the_steering_range_is_reported_as_the_road_width()
    {
        var error = Assert.Throws<LevelFileException>(() => Parse(Road("""{ "width": 3e-39 }""")));
        Assert.Equal("road.width", error.Field);
        Assert.Contains("at least 8", error.Problem, StringComparison.Ordinal);
        // The narrowest road that still lets the finish line span the steering range loads.
        Assert.NotNull(Parse(Road("""{ "width": 8 }""")).Finish);
    }

    /// <summary>
    /// Three different checks quote a text from the file: template name, colour and enum value.
    /// Each must shorten it, here to a message of at most 300 characters that still gives the full
    /// length of 900000. The name has to keep the file within LevelLimits.MaxFileCharacters,
    /// because a longer file is refused as a whole.
    /// </summary>
    [Fact]
    public void An_enormous_value_is_quoted_cut_in_the_message()
    {
        var name = new string('A', 900_000);
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can be written as they are.
        var template = Assert.Throws<LevelFileException>(() => Parse(LevelJson.With(obstacles: $$"""[{ "template": "{{name}}", "position": [0, 0, 10] }]""")));
        var colour = Assert.Throws<LevelFileException>(() => Parse(LevelJson.With(finish: $$"""{ "position": [0, 0, 900], "floorColors": ["{{name}}"], "flashColor": "#FFFFFF" }""")));
        var type = Assert.Throws<LevelFileException>(() => Parse(LevelJson.With(parts: $$"""[{ "type": "{{name}}", "position": [0, 0, 10] }]""")));
        Assert.All([template, colour, type], error =>
        {
            Assert.InRange(error.Message.Length, 1, 300);
            Assert.Contains("AAAA... (900000 characters)", error.Message, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The two colour fields as a bare fragment without outer commas, so that whatever uses it must
    /// supply the separators.
    /// </summary>
    private const string Colours = """ "floorColors": ["#FF0000"], "flashColor": "#FFFFFF" """;

    /// <summary>
    /// A finish that is valid apart from the given position and extra fields. The extra text is
    /// placed straight after the colours, so it has to bring its own leading comma.
    /// </summary>
    private static string Finish(string position, string extra = "") => $$"""{ "position": {{position}}, {{Colours}} {{extra}} }""";

    /// <summary>
    /// Writes a JSON array of count entries and passes each its index, so that entries can be
    /// identical or spread out, such as deposits at 10, 20, 30 and so on.
    /// </summary>
    private static string Many(int count, Func<int, string> entry) => "[" + string.Join(", ", Enumerable.Range(0, count).Select(entry)) + "]";

    /// <summary>
    /// Puts the settings at the front of the formation object and adds the comma after them, so
    /// they are passed without one.
    /// </summary>
    private static string Formation(string settings) =>
        LevelJson.With().Replace("\"formation\": {", "\"formation\": { " + settings + ",", StringComparison.Ordinal);

    /// <summary>One row per limit of the level format, each past it, and the field the error must name.</summary>
    public static TheoryData<string, string> PastTheLimits => new()
    {
        { LevelJson.With().Replace("\"sky\":", "\"road\": { \"width\": 1e30 }, \"sky\":", StringComparison.Ordinal), "road.width" },
        { Formation("\"speed\": 1e30"), "formation.speed" },
        { Formation("\"speed\": 1e-20"), "formation.speed" },
        { Formation("\"speed\": 9.99"), "formation.speed" },
        { Formation("\"smoothTime\": 1e6"), "formation.smoothTime" },
        { Formation("\"moveRange\": 1e9"), "formation.moveRange" },
        { Formation("\"inputSensitivity\": -1e9"), "formation.inputSensitivity" },
        { LevelJson.With().Replace("\"back\": \"Scooter_Back\"", "\"back\": \"Scooter_Back\", \"offsetBack\": 1e30", StringComparison.Ordinal), "formation.vehicles[0].offsetBack" },
        { LevelJson.With(finish: Finish("[0, 0, 1e7]")), "finish.position" },
        { LevelJson.With(finish: Finish("[0, 0, -50]")), "finish.position" },
        { LevelJson.With(finish: Finish("[0, 0, 0]")), "finish.position" },
        { LevelJson.With(finish: Finish("[0, 50, 900]")), "finish.position" },
        { LevelJson.With(finish: Finish("[30, 0, 900]")), "finish.position" },
        { LevelJson.With(finish: Finish("[0, 0, 900]", ", \"segmentOffset\": 1e30")), "finish.segmentOffset" },
        { LevelJson.With(finish: Finish("[0, 0, 900]", ", \"segmentOffset\": 1e-30")), "finish.segmentOffset" },
        { LevelJson.With(finish: Finish("[0, 0, 900]", ", \"startCount\": 2147483647")), "finish.startCount" },
        { LevelJson.With(finish: $$"""{ "position": [0, 0, 900], "floorColors": {{Many(65, _ => "\"#FF0000\"")}}, "flashColor": "#FFFFFF" }"""), "finish.floorColors" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, 10], "count": 1000000, "step": [0, 0, 0] }]"""), "parts[0].count" },
        { LevelJson.With(parts: Many(101, _ => """{ "type": "Bike", "position": [0, 0, 10] }""")), "parts" },
        { LevelJson.With(parts: Many(6, _ => """{ "type": "Bike", "position": [0, 0, 10], "count": 100, "step": [0, 0, 1] }""")), "parts" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, 10], "count": 2, "step": [0, 0, 1e30] }]"""), "parts[0].step" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [1e30, 0, 10] }]"""), "parts[0].position" },
        { LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, -1e30] }]"""), "parts[0].position" },
        { LevelJson.With(obstacles: Many(101, _ => """{ "template": "Wall", "position": [0, 0, 10] }""")), "obstacles" },
        { LevelJson.With(obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 0, 80], "duration": 1e-30 }]"""), "obstacles[0].duration" },
        { LevelJson.With(obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 0, 80], "duration": 1e-9 }]"""), "obstacles[0].duration" },
        { LevelJson.With(obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 0, 80], "duration": 1e30 }]"""), "obstacles[0].duration" },
        { LevelJson.With(obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 1e30, 80], "duration": 1 }]"""), "obstacles[0].secondPosition" },
        { LevelJson.With(deposits: Many(31, i => $$"""{ "position": [5, 0, {{10 + i * 10}}] }""")), "deposits" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100], "bankLimit": 2147483647 }]"""), "deposits[0].bankLimit" },
        { LevelJson.With(deposits: $$"""[{ "position": [5, 0, 100], "spots": {{Many(101, _ => "[0, 0, 0]")}} }]"""), "deposits[0].spots" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100], "bankLimit": 1, "spots": [[0, 1e30, 0]] }]"""), "deposits[0].spots[0]" },
        { LevelJson.With(deposits: """[{ "position": [5, 0, 100], "fullOffset": [1e30, 0, 0] }]"""), "deposits[0].fullOffset" },
        { LevelJson.With(gates: Many(21, i => $$"""{ "position": [0, 0, {{10 + i * 10}}] }""")), "gates" },
        { LevelJson.With(gates: """[{ "position": [0, 0, 100], "width": 1e30 }]"""), "gates[0].width" },
        { LevelJson.With(gates: """[{ "position": [0, 0, 1e400] }]"""), "gates[0].position" },
        { LevelJson.With() + new string(' ', LevelLimits.MaxFileCharacters), "" },
    };

    /// <summary>
    /// Some rows sit just past the edge: a speed of 9.99, 65 floor colours, 101 parts, 31 deposits,
    /// 21 gates. Others use huge or tiny numbers, and 1e400 is too large even for a double. Parts
    /// are limited in two ways: one entry with a count of 1000000 is refused at parts[0].count,
    /// while six entries of 100 are refused at parts, because together they make 600. The last row
    /// is valid JSON padded with spaces beyond the size limit; no single field is at fault, so the
    /// expected path is empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(PastTheLimits))]
    public void A_value_past_the_limits_is_refused_at_load_with_the_field_named(string json, string field)
    {
        var error = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.Equal(field, error.Field);
        // The problem says what was found and what is allowed, so an author can fix it without the format at hand.
        Assert.Matches(@"\d", error.Problem);
    }

    [Fact]
    public void A_refused_value_is_reported_with_the_file_the_field_the_value_and_the_limit()
    {
        var error = Assert.Throws<LevelFileException>(() => Parse(LevelJson.With(deposits: """[{ "position": [5, 0, 100], "bankLimit": 5000 }]""")));
        // The whole sentence is compared, so any change to the wording of the message has to be
        // made here as well.
        Assert.Equal("Level file 'Levels/Level_T', field 'deposits[0].bankLimit': must be from 1 to 100, not 5000", error.Message);
    }

    [Fact]
    public void A_missing_required_section_is_reported_by_name()
    {
        // The comma goes together with the section, so the rest is still valid JSON and the
        // missing sky is the only fault.
        var json = LevelJson.With().Replace("\"sky\": { \"top\": \"#4EA8DE\", \"bottom\": \"#DFF3FF\" },", "", StringComparison.Ordinal);
        var error = Assert.Throws<LevelFileException>(() => Parse(json));
        Assert.Equal("sky", error.Field);
    }

    [Fact]
    public void The_level_list_is_checked_at_load_and_repeats_after_its_last_name()
    {
        var store = new MemoryResourceStore();
        store.Add(LevelList.ResourcePath, """{ "levels": [] }""");
        var empty = Assert.Throws<LevelFileException>(() => LevelList.Load(store, World.Templates.Contains));
        Assert.Contains("empty", empty.Problem, StringComparison.Ordinal);

        // Adding the list under the same path again replaces the empty one. Only level a has a
        // file at this point, so the second name is the one reported, against its place in the
        // list and not against the missing file.
        store.Add(LevelList.ResourcePath, """{ "levels": ["a", "b"] }""");
        store.Add("Levels/Level_a", LevelJson.With());
        var missing = Assert.Throws<LevelFileException>(() => LevelList.Load(store, World.Templates.Contains));
        Assert.Equal("levels[1]", missing.Field);
        Assert.Contains("Levels/Level_b", missing.Problem, StringComparison.Ordinal);

        store.Add("Levels/Level_b", LevelJson.With());
        var list = LevelList.Load(store, World.Templates.Contains);
        // Level numbers start at 1 and wrap round the list: with two names, 3 leads back to "a"
        // and 4 to "b".
        Assert.Equal(["a", "b", "a", "b"], new[] { 1, 2, 3, 4 }.Select(list.GetLevelToLoad));
    }

    /// <summary>
    /// Runs the real resources through the loader, so a shipped level that breaks a rule fails here
    /// before anyone plays it.
    /// </summary>
    [Fact]
    public void Every_shipped_level_loads_and_each_file_is_read_once()
    {
        var store = new CountingStore(Resources);
        var list = LevelList.Load(store, World.Templates.Contains);
        Assert.True(list.Levels.Count >= 1);
        foreach (var name in list.Levels)
            Assert.NotNull(list[name].Finish);
        // The extra one is the list file itself. Distinct is needed because a level may be listed
        // twice, yet its file must still be read only once.
        Assert.Equal(list.Levels.Distinct().Count() + 1, store.Reads.Count);
        Assert.All(store.Reads, read => Assert.Equal(1, read.Value));
    }

    /// <summary>
    /// Two listed levels and the problem that must be reported: template names are checked after the
    /// files were read, yet the first problem in reading order still wins, whichever step found it.
    /// </summary>
    public static TheoryData<string, string?, string, string> FirstProblems => new()
    {
        // An unknown template before a value past its limit, and after one.
        { LevelJson.With(obstacles: """[{ "template": "Anvil", "position": [0, 0, 10] }]""", deposits: """[{ "position": [5, 0, 100], "bankLimit": 5000 }]"""), LevelJson.With(), "Levels/Level_a", "obstacles[0].template" },
        { Formation("\"speed\": 1e30").Replace("\"Bike_Front\"", "\"Anvil\"", StringComparison.Ordinal), LevelJson.With(), "Levels/Level_a", "formation.vehicles[1].front" },
        { Formation("\"speed\": 1e30").Replace("\"gates\": []", "\"gates\": [{ \"template\": \"Anvil\", \"position\": [0, 0, 10] }]", StringComparison.Ordinal), LevelJson.With(), "Levels/Level_a", "formation.speed" },
        // An unknown template in the first level before a broken second level, and a broken first level before one in the second.
        { LevelJson.With(gates: """[{ "template": "Anvil", "position": [0, 0, 10] }]"""), "{ \"sky\": ", "Levels/Level_a", "gates[0].template" },
        { "{ \"sky\": ", LevelJson.With(gates: """[{ "template": "Anvil", "position": [0, 0, 10] }]"""), "Levels/Level_a", "sky" },
        { LevelJson.With(), LevelJson.With(gates: """[{ "template": "Anvil", "position": [0, 0, 10] }]"""), "Levels/Level_b", "gates[0].template" },
        // The second level has no file, and the first one an unknown template.
        { LevelJson.With(gates: """[{ "template": "Anvil", "position": [0, 0, 10] }]"""), null, "Levels/Level_a", "gates[0].template" },
    };

    /// <summary>
    /// First means first in the loader's own reading order, not in the text. In the second row the
    /// speed stands at the front of the formation, yet the unknown template in vehicles[1] is
    /// reported, because the vehicles are read before the speed; a bad gate comes after the speed,
    /// so there the speed wins. Across files, a problem in level a goes before one in level b, even
    /// when b is missing altogether. A null second text means that b gets no file.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstProblems))]
    public void Level_files_read_without_a_world_report_their_first_problem_when_checked_against_its_templates(string first, string? second, string file, string field)
    {
        var store = new MemoryResourceStore();
        store.Add(LevelList.ResourcePath, """{ "levels": ["a", "b"] }""");
        store.Add("Levels/Level_a", first);
        if (second is not null)
            store.Add("Levels/Level_b", second);
        var files = new LevelFiles(store);

        // Reading must not throw, even for a broken file: it has no templates to check against, so
        // a problem found here has to wait for the build, where an earlier unknown template may
        // still take precedence.
        files.Read();
        var error = Assert.Throws<LevelFileException>(() => LevelScene.Build(World, new LevelSceneOptions(Levels: files)));

        Assert.Equal(file, error.File);
        // Loading the same store in one go must give the same message word for word, so the two
        // ways of loading cannot drift apart.
        Assert.Equal(field, error.Field);
        // The same problem as when the files are read and checked in one go.
        Assert.Equal(error.Message, Assert.Throws<LevelFileException>(() => LevelList.Load(store, World.Templates.Contains)).Message);
        // The refusal must come before the scene is set up, so no GameController is left behind in
        // the world.
        Assert.DoesNotContain(World.Scene.Roots, root => root.Name == "GameController");
    }

    /// <summary>
    /// A file that fails to open is reported under its own name with the reason from the exception,
    /// unlike an absent file, which is reported against its entry in the list. The IOException
    /// itself must not reach the caller.
    /// </summary>
    [Fact]
    public void A_level_file_that_is_there_but_cannot_be_read_is_refused_with_the_reason()
    {
        var store = new MemoryResourceStore();
        store.Add(LevelList.ResourcePath, """{ "levels": ["a"] }""");
        var error = Assert.Throws<LevelFileException>(() => LevelList.Load(new UnreadableStore(store, "Levels/Level_a"), World.Templates.Contains));
        Assert.Equal("Levels/Level_a", error.File);
        Assert.Contains("cannot be read: it is a pipe", error.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails for one path and passes the others on, so the level list can still be read and the
    /// failure comes from the level file alone.
    /// </summary>
    private sealed class UnreadableStore(IResourceStore inner, string unreadable) : IResourceStore
    {
        public string? TryLoadText(string path) => path == unreadable ? throw new IOException("it is a pipe") : inner.TryLoadText(path);
    }

    private sealed class CountingStore(IResourceStore inner) : IResourceStore
    {
        /// <summary>
        /// Reads per path, the list file included, so a test can check both how many files were
        /// touched and how often each was.
        /// </summary>
        public Dictionary<string, int> Reads { get; } = [];

        public string? TryLoadText(string path)
        {
            // The count goes up before the inner store is asked, so an attempt to read an absent
            // file is counted too.
            Reads[path] = Reads.GetValueOrDefault(path) + 1;
            return inner.TryLoadText(path);
        }
    }
}
