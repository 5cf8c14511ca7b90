using ConvoyRush.Engine;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// Holds the level still while the settings popup shows over it: the held finger is lifted, so the
/// column stops, and every tween of the level's own objects (moving obstacles, loose parts in the air,
/// deposits, the finish glide) waits. The time scale stays 1, so the popup itself animates and its
/// close button works. The start hint, drawn above the popups, hides meanwhile.
/// </summary>
internal static class LevelPause
{
    public static bool IsPaused => S.Active;

    private static State S => ZolRuntime.State<State>();

    public static void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = S;
        if (state.Active)
            return;
        state.Active = true;
        InputController.Instance?.ReleaseHeldPress();
        if (TutorialController.Instance?.GetComponent<Canvas>() is { Enabled: true } hint)
        {
            hint.Enabled = false;
            state.HiddenHint = hint;
        }
        if (InGameController.Instance?.CurrentLevel is not { } level)
            return;
        var root = level.Transform;
        world.Tweens.PauseWhere(target => TransformOf(target) is { } t && (t == root || t.IsChildOf(root)), state.Tweens);
    }

    public static void End()
    {
        var state = S;
        if (!state.Active)
            return;
        state.Active = false;
        if (state.HiddenHint is { IsDestroyed: false } hint)
            hint.Enabled = true;
        state.HiddenHint = null;
        foreach (var tween in state.Tweens)
        {
            if (tween.IsActive)
                tween.Play();
        }
        state.Tweens.Clear();
    }

    private static Transform? TransformOf(object target) => target switch
    {
        Transform transform => transform,
        Component component => component.IsDestroyed ? null : component.Transform,
        SceneObject obj => obj.IsDestroyed ? null : obj.Transform,
        _ => null,
    };

    private sealed class State
    {
        public readonly List<Tween> Tweens = [];
        public bool Active;
        public Canvas? HiddenHint;
    }
}
