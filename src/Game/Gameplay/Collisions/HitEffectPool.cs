using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Collisions;

/// <summary>
/// The level's hit effects, built once with the level and switched on where a segment hits an
/// obstacle; an effect whose burst has died out is switched off and waits for the next hit. Hits come
/// many times a second in a busy level, so reusing the effects keeps them from costing an object each.
/// </summary>
internal sealed class HitEffectPool : Component
{
    private readonly List<ParticleEffect> _effects = [];

    /// <summary>Template of the effects; it must carry a <see cref="ParticleEffect"/> that plays when switched on.</summary>
    public string Template { get; set; } = "";

    /// <summary>Switched-off effects available for hits; a burst beyond these builds one more.</summary>
    public int Count => _effects.Count;

    /// <summary>Builds <paramref name="count"/> idle effects under this object.</summary>
    public void Fill(int count)
    {
        for (var i = 0; i < count; i++)
            Create();
    }

    /// <summary>Plays a burst at <paramref name="position"/>.</summary>
    public void Play(Vector3 position)
    {
        ParticleEffect? idle = null;
        foreach (var effect in _effects)
        {
            if (!effect.SceneObject.ActiveSelf)
            {
                idle = effect;
                break;
            }
        }
        idle ??= Create();
        idle.Transform.Position = position;
        idle.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        foreach (var effect in _effects)
        {
            if (effect.SceneObject.ActiveSelf && !effect.IsPlaying)
                effect.SceneObject.SetActive(false);
        }
    }

    private ParticleEffect Create()
    {
        // Built under a switched-off holder, so the new effect does not play a burst of its own.
        var holder = World.CreateObject("Idle", Transform);
        holder.SetActive(false);
        var obj = World.Instantiate(Template, holder.Transform);
        var effect = obj.GetComponent<ParticleEffect>()
            ?? throw new InvalidOperationException($"Template '{Template}' has no {nameof(ParticleEffect)}.");
        effect.DestroyWhenFinished = false;
        // Sizes the particle buffer now rather than at the first hit.
        effect.Emit(0);
        effect.Stop();
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorldPosition: false);
        holder.Destroy();
        _effects.Add(effect);
        return effect;
    }
}
