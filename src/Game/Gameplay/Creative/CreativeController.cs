using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>
/// Dresses the scenery for recording footage with one of the authored looks, chosen by the player
/// level (level mod the number of looks). The level scene keeps its scenery while levels come and go,
/// and every level sets its own sky as it starts, so the look is chosen again each time a level starts.
/// </summary>
internal sealed class CreativeController : Component
{
    private Action? _levelStarted;
    private bool _levelJustStarted;

    public List<CreativePreset> PresetList { get; set; } = [];
    public MeshRenderer? Sea { get; set; }

    /// <summary>Root of the buildings, switched on and off.</summary>
    public SceneObject? Buildings { get; set; }

    /// <summary>Parent of the building meshes that take the building material.</summary>
    public SceneObject? InsideBuildings { get; set; }

    public MeshRenderer? BuildingsGround { get; set; }
    public MeshRenderer? VerticalFog { get; set; }

    /// <summary>The look applied last.</summary>
    public CreativePreset? Current { get; private set; }

    protected override void Awake()
    {
        _levelStarted = () => _levelJustStarted = true;
        LevelBehaviour.Started += _levelStarted;
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        // After the level's own start, which set its sky in the same frame.
        if (!_levelJustStarted)
            return;
        _levelJustStarted = false;
        Apply();
    }

    protected override void OnDestroy() => LevelBehaviour.Started -= _levelStarted;

    private void Apply()
    {
        if (PresetList.Count == 0)
            throw new InvalidOperationException("The creative controller has no looks to choose from.");
        var preset = PresetList[PlayerData.Instance.PlayerLevel % PresetList.Count];
        SetBuildings(preset);
        SetSea(preset);
        SetFog(preset);
        SetSkyboxMaterial(preset.SkyboxMaterial);
        Current = preset;
    }

    private void SetBuildings(CreativePreset preset)
    {
        Buildings?.SetActive(preset.HasBuildings);
        if (!preset.HasBuildings)
            return;
        SetBuildingsMaterial(preset.BuildingMaterial);
        SetBuildingsGroundColor(preset.BuildingsGroundColor);
    }

    private void SetSea(CreativePreset preset)
    {
        Sea?.SceneObject.SetActive(preset.HasSea);
        if (preset.HasSea)
            SetSeaMaterial(preset.SeaMaterial);
    }

    private void SetFog(CreativePreset preset) => VerticalFog?.SharedMaterial = preset.VerticalFogMaterial;

    private void SetSkyboxMaterial(Material skyboxMat) => World.Render.SkyMaterial = skyboxMat;

    private void SetSeaMaterial(Material seaMat) => Sea?.SharedMaterial = seaMat;

    private void SetBuildingsMaterial(Material buildingMat)
    {
        if (InsideBuildings is null)
            return;
        foreach (var renderer in InsideBuildings.GetComponentsInChildren<MeshRenderer>())
            renderer.SharedMaterial = buildingMat;
    }

    private void SetBuildingsGroundColor(Color groundColor) => BuildingsGround?.Color = groundColor;
}
