/*
 * Pins down which component hooks run, in what order and in which frame, as objects are created,
 * switched, destroyed or carried over a scene load. Recorders made by Add share one journal, and a
 * test clears it before the step it cares about, so the assertions list exactly what that step
 * caused. The frame length of 0.02 seconds equals the fixed step, which gives one FixedUpdate per
 * frame.
 */
namespace ConvoyRush.Engine.Tests.Scenes;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);
    private readonly List<string> _journal = [];

    private HookRecorder Add(string label, Transform? parent = null, bool active = true)
    {
        var obj = _host.World.CreateObject(label, parent);
        // The active state is set before the component is added, so a recorder on an inactive
        // object does not wake up on arrival.
        obj.SetActive(active);
        return obj.AddComponent<HookRecorder>(r => { r.Journal = _journal; r.Label = label; });
    }

    [Fact]
    public void HooksRunInOrderAcrossAFrame()
    {
        Add("a");
        Assert.Equal(["a:Awake", "a:OnEnable"], _journal);

        _host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], _journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = Add("spawner");
        spawner.OnUpdate = s =>
        {
            // Limits the spawn to the first frame; otherwise the second step would create another
            // child and add its Awake and OnEnable to the expected list.
            if (_host.World.Time.FrameCount == 1)
                Add("child");
        };
        _host.Step();
        _journal.Clear();
        _host.Step();

        // The child's Awake and OnEnable already ran in the frame that created it and were
        // cleared. Its Start now comes ahead of the whole fixed phase, and each phase visits the
        // components in creation order.
        Assert.Equal(["child:Start", "spawner:FixedUpdate", "child:FixedUpdate", "spawner:Update", "child:Update", "spawner:LateUpdate", "child:LateUpdate"], _journal);
    }

    [Fact]
    public void TemplateHooksRunOnlyAfterTheBuilderFinished()
    {
        var world = _host.World;
        string? seenByAwake = null;
        world.Templates.Register("pair", obj =>
        {
            // Probe is assigned only after AddComponent returns, and the child does not exist yet.
            // Awake can see the label "inner" only because hooks are held back until the builder
            // is done.
            obj.AddComponent<ProbeOnAwake>().Probe = p => seenByAwake = p.SceneObject.GetComponentInChildren<HookRecorder>()?.Label;
            var child = world.CreateObject("inner", obj.Transform);
            child.AddComponent<HookRecorder>(r => { r.Journal = _journal; r.Label = "inner"; });
        });

        world.Instantiate("pair");

        Assert.Equal("inner", seenByAwake);
        Assert.Equal(["inner:Awake", "inner:OnEnable"], _journal);
    }

    [Fact]
    public void SwitchingOffAParentDisablesTheBranchAndBackOnEnablesIt()
    {
        var parent = Add("parent");
        var child = Add("child", parent.Transform);
        var hiddenChild = Add("hidden", parent.Transform, active: false);
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(["parent:OnDisable", "child:OnDisable"], _journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child keeps its own flag while the parent hides it, which is how it comes back with
        // the parent while the hidden sibling stays off.
        Assert.True(child.SceneObject.ActiveSelf);

        _journal.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(["parent:OnEnable", "child:OnEnable"], _journal);
        Assert.False(hiddenChild.SceneObject.ActiveInHierarchy);

        _journal.Clear();
        // First activation, so Awake runs now, just before OnEnable.
        hiddenChild.SceneObject.SetActive(true);
        Assert.Equal(["hidden:Awake", "hidden:OnEnable"], _journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameHooks()
    {
        var recorder = Add("a");
        _host.Step();
        _journal.Clear();
        recorder.Enabled = false;
        _host.Step();
        Assert.Equal(["a:OnDisable"], _journal);

        _journal.Clear();
        recorder.Enabled = true;
        _host.Step();
        // There is no second Start: it already ran in the first step, and enabling again repeats
        // only OnEnable.
        Assert.Equal(["a:OnEnable", "a:FixedUpdate", "a:Update", "a:LateUpdate"], _journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var victim = Add("victim");
        var child = Add("victimChild", victim.Transform);
        var killer = Add("killer");
        killer.OnUpdate = _ => victim.SceneObject.Destroy();
        _host.Step();

        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        var destroyedAt = _journal.IndexOf("victim:OnDisable");
        Assert.True(destroyedAt > _journal.IndexOf("killer:LateUpdate"), "destroy ran before the frame ended");
        // Skipping to the first OnDisable also proves nothing follows these four entries. The
        // whole branch is disabled, parent first, before any OnDestroy runs.
        Assert.Equal(["victim:OnDisable", "victimChild:OnDisable", "victim:OnDestroy", "victimChild:OnDestroy"], _journal.Skip(destroyedAt));
        Assert.Null(_host.World.FindObjectOfType<HookRecorder>() is { Label: "victim" } ? "still found" : null);
    }

    [Fact]
    public void InactiveObjectThatNeverWokeGetsNoDestroyHook()
    {
        var sleeper = Add("sleeper", active: false);
        sleeper.SceneObject.Destroy();
        _host.Step();
        // Without an Awake there is nothing to undo, so neither OnDisable nor OnDestroy is sent,
        // though the object does end up destroyed.
        Assert.Empty(_journal);
        Assert.True(sleeper.SceneObject.IsDestroyed);
    }

    [Fact]
    public void SceneLoadKeepsOnlyObjectsMarkedToStay()
    {
        var world = _host.World;
        var kept = Add("kept");
        kept.SceneObject.KeepAcrossSceneLoads();
        var dropped = Add("dropped");
        world.Scenes.Register("next", w => w.CreateObject("fresh"));

        world.LoadScene("next");

        // No frame is stepped after the load, so the unmarked object is already destroyed when
        // LoadScene returns.
        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.True(dropped.SceneObject.IsDestroyed);
        Assert.Equal(["kept", "fresh"], world.Scene.Roots.Select(r => r.Name));
        Assert.Throws<KeyNotFoundException>(() => world.LoadScene("missing"));
    }

    [Fact]
    public void FindByTypeSkipsInactiveUnlessAsked()
    {
        Add("off", active: false);
        Assert.Null(_host.World.FindObjectOfType<HookRecorder>());
        Assert.Equal("off", _host.World.FindObjectOfType<HookRecorder>(includeInactive: true)?.Label);
    }

    private sealed class ProbeOnAwake : Component
    {
        public Action<ProbeOnAwake>? Probe { get; set; }

        protected internal override void Awake() => Probe?.Invoke(this);
    }
}
