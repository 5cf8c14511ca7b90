/*
 * Lets tests compare the order of hooks across several objects by giving their recorders one
 * journal list. Journal and Label have to be set in the configuring callback of AddComponent,
 * which runs before Awake; set later, the first entries would go to the recorder's own default
 * list.
 */
namespace ConvoyRush.Engine.Tests.Scenes;

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
internal class HookRecorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "";
    public Action<HookRecorder>? OnUpdate { get; set; }

    protected internal override void Awake() => Journal.Add($"{Label}:Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}:OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}:Start");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}:FixedUpdate");

    protected internal override void Update()
    {
        Journal.Add($"{Label}:Update");
        // Runs after the Update entry is written, so whatever the callback causes appears later in
        // the journal.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}:OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");
}
