/*
 * Checks the creative scenery, whose look is chosen by the player level, and the fake pointer that
 * is worked with the K, L and Space keys. Dress and BuildCursor build the scenery from looks made
 * in memory and run one frame before handing back the component under test. The remaining tests
 * load looks through CreativeLooks, from the shipped resources or from JSON held in memory, and
 * check which field a bad file is blamed on.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Creative;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class CreativeModeTests : GameTest
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The player level has to be stored before the scenery is built and stepped, because it
    /// decides the look that the returned controller already wears.
    /// </summary>
    private CreativeController Dress(int playerLevel, params CreativePreset[] looks)
    {
        PlayerData.Instance.PlayerLevel = playerLevel;
        CreativeScenery.Build(World, [.. looks]);
        Host.Step();
        return World.FindObjectOfType<CreativeController>()!;
    }

    /// <summary>
    /// The ground colour is the same in every look and the materials are all white, so tests tell
    /// looks apart by material instance or name.
    /// </summary>
    private static CreativePreset Look(string name, bool buildings = true, bool sea = true) => new()
    {
        SkyboxMaterial = new Material(name + " sky", Color.White),
        SeaMaterial = new Material(name + " sea", Color.White),
        BuildingMaterial = new Material(name + " buildings", Color.White),
        BuildingsGroundColor = new Color(0.1f, 0.2f, 0.3f),
        VerticalFogMaterial = new Material(name + " fog", Color.White),
        HasBuildings = buildings,
        HasSea = sea,
    };

    /// <summary>
    /// The index is zero-based, so with three looks level 1 wears the second one, level 3 wraps to
    /// 3 % 3 = 0 and level 4 gives 4 % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void The_player_level_picks_the_look_level_mod_the_count(int level, int look)
    {
        CreativePreset[] looks = [Look("a"), Look("b"), Look("c")];

        var controller = Dress(level, looks);

        Assert.Same(looks[look], controller.Current);
        Assert.Same(looks[look].SkyboxMaterial, World.Render.SkyMaterial);
        Assert.Same(looks[look].SeaMaterial, controller.Sea!.SharedMaterial);
        Assert.Same(looks[look].VerticalFogMaterial, controller.VerticalFog!.SharedMaterial);
        Assert.All(controller.InsideBuildings!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(looks[look].BuildingMaterial, r.SharedMaterial));
        Assert.Equal(looks[look].BuildingsGroundColor, controller.BuildingsGround!.Color);
    }

    [Fact]
    public void A_look_without_buildings_or_sea_hides_them_and_leaves_their_materials_as_they_were()
    {
        // With two looks, level 1 picks index 1 % 2 = 1, the one without buildings or sea.
        var controller = Dress(1, Look("bare"), Look("empty", buildings: false, sea: false));

        Assert.False(controller.Buildings!.ActiveSelf);
        Assert.False(controller.Sea!.SceneObject.ActiveSelf);
        // Inactive objects must be included because this look has switched the buildings off.
        var building = controller.InsideBuildings!.GetComponentsInChildren<MeshRenderer>(includeInactive: true)[0];
        Assert.Equal("Creative Default", building.SharedMaterial.Name);
        Assert.Equal("Creative Default", controller.Sea.SharedMaterial.Name);
        Assert.NotEqual(new Color(0.1f, 0.2f, 0.3f), controller.BuildingsGround!.Color);
    }

    [Fact]
    public void In_the_level_scene_the_look_of_the_player_level_wins_over_the_sky_the_level_sets_as_it_starts()
    {
        LevelScene.Build(World, new LevelSceneOptions(Level: 3, Creative: true));
        var looks = CreativeLooks.Load(Resources);

        Assert.True(Host.StepUntil(() => World.FindObjectOfType<LevelBehaviour>() is not null, 600), "the first level starts");
        // Two more frames let the level set its own sky first, so the check sees which of the two
        // skies wins.
        Host.StepFrames(2);

        // Names are compared because these looks were loaded by the test and not handed to the
        // scene, so the material instances need not match.
        Assert.Equal(looks[3 % looks.Count].SkyboxMaterial.Name, World.Render.SkyMaterial.Name);
    }

    /// <summary>Keys pressed one per frame, from the first of three pictures with the fake pointer shown.</summary>
    [Theory]
    [InlineData("L", 1, true)]
    [InlineData("L L L", 0, true)]
    [InlineData("K", 2, true)]
    [InlineData("K K", 1, true)]
    [InlineData("Space", 0, false)]
    [InlineData("Space Space", 0, true)]
    [InlineData("Space L", 1, false)]
    [InlineData("Space K Space", 2, true)]
    public void The_capture_keys_switch_and_hide_the_on_screen_pointer(string keys, int picture, bool shown)
    {
        var cursor = World.FindObjectOfType<FakeCursor>() ?? BuildCursor();
        Assert.False(World.Input.CursorVisible);

        // Pressing and releasing inside one step gives each key its own frame. K goes back and L
        // forward, both wrapping round three pictures: from 0, K gives 2, and three presses of L
        // return to 0.
        foreach (var key in keys.Split(' '))
        {
            World.Input.QueueKeyDown(Enum.Parse<Key>(key));
            World.Input.QueueKeyUp(Enum.Parse<Key>(key));
            Host.Step();
        }

        Assert.Equal(picture, cursor.CurrentCursor);
        Assert.Equal(shown, cursor.IsShown);
        Assert.Equal(!shown, World.Input.CursorVisible);
        // K and L always show the picture they select, even while the fake pointer is off.
        var expectVisible = shown || keys.EndsWith('K') || keys.EndsWith('L');
        // Lists the indexes of the active pictures, so a second one left on fails too. After
        // "Space L" the fake pointer counts as off, yet the list must be [1].
        Assert.Equal(expectVisible ? [picture] : [], Enumerable.Range(0, 3).Where(i => cursor.Cursors[i].ActiveSelf));
    }

    [Fact]
    public void Only_one_key_counts_per_frame_in_the_order_K_L_Space()
    {
        var cursor = BuildCursor();

        // Queued in the reverse of their priority. K alone takes 0 to 2; if L counted as well the
        // picture would be 0 again, and if Space did the pointer would be hidden.
        World.Input.QueueKeyDown(Key.Space);
        World.Input.QueueKeyDown(Key.L);
        World.Input.QueueKeyDown(Key.K);
        Host.Step();

        Assert.Equal((2, true), (cursor.CurrentCursor, cursor.IsShown));
    }

    [Fact]
    public void Switching_the_fake_pointer_off_gives_the_system_pointer_back()
    {
        var cursor = BuildCursor();

        // No frame follows, so the system pointer has to come back during the switch-off itself.
        cursor.SceneObject.SetActive(false);

        Assert.True(World.Input.CursorVisible);
    }

    /// <summary>
    /// The cases cover an empty list, a missing field, an unreadable colour and an unknown name.
    /// Fields inside a look are reported by path and index, and a misspelt "look" is itself named,
    /// not the absent "looks".
    /// </summary>
    [Theory]
    [InlineData("""{ "looks": [] }""", "looks")]
    [InlineData("""{ "looks": [ { "sky": { "top": "#000000", "bottom": "#FFFFFF" }, "sea": "#000000", "buildings": "#000000", "verticalFog": "#000000" } ] }""", "looks[0].buildingsGround")]
    [InlineData("""{ "looks": [ { "sea": "#000000" } ] }""", "looks[0].sky")]
    [InlineData("""{ "looks": [ { "sky": { "top": "blue" } } ] }""", "looks[0].sky.top")]
    [InlineData("""{ "look": [] }""", "look")]
    public void A_looks_file_that_cannot_be_used_is_refused_naming_the_field(string json, string field)
    {
        var resources = new MemoryResourceStore();
        resources.Add(CreativeLooks.ResourcePath, json);

        var error = Assert.Throws<LevelFileException>(() => CreativeLooks.Load(resources));

        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void The_shipped_looks_load()
    {
        var looks = CreativeLooks.Load(Resources);

        Assert.NotEmpty(looks);
        // At least one shipped look must lack buildings, so the case that hides them occurs in
        // real data.
        Assert.Contains(looks, l => !l.HasBuildings);
    }

    /// <summary>
    /// A single look is enough whatever the player level is, since any level % 1 is 0.
    /// </summary>
    private FakeCursor BuildCursor()
    {
        CreativeScenery.Build(World, [Look("only")]);
        Host.Step();
        return World.FindObjectOfType<FakeCursor>()!;
    }
}
