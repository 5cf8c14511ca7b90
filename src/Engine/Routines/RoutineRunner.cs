using System.Collections;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Routines;

/// <summary>Steps every running routine at its point of the frame.</summary>
internal sealed class RoutineRunner(World world)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name}: its object '{owner.SceneObject.Name}' is inactive.");
        var routine = new Routine(owner, body) { LastStepFrame = world.Time.FrameCount };
        // The first step runs inside the call, as far as the first wait.
        if (TryStep(routine))
            _routines.Add(routine);
        return routine;
    }

    /// <summary>Steps a routine; one that throws is logged and stopped, unless the world rethrows (tests).</summary>
    private bool TryStep(Routine routine)
    {
        try
        {
            return routine.Step(world);
        }
        catch (Exception exception) when (!world.RethrowHookExceptions)
        {
            world.Log.Exception(exception);
            routine.Stop();
            return false;
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
                routine.Stop();
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner.SceneObject == obj)
                routine.Stop();
        }
    }

    /// <summary>Resumes routines whose next-frame, time or condition wait is over (after the per-frame hooks).</summary>
    public void RunFrameWaits() => Resume(static (r, w) => r.Kind is not (Routine.WaitKind.EndOfFrame or Routine.WaitKind.FixedStep) && r.IsFrameWaitOver(w));

    public void RunFixedStepWaits() => Resume(static (r, w) => r.Kind == Routine.WaitKind.FixedStep && r.IsFrameWaitOver(w));

    public void RunEndOfFrameWaits() => Resume(static (r, _) => r.Kind == Routine.WaitKind.EndOfFrame);

    private void Resume(Func<Routine, World, bool> due)
    {
        var frame = world.Time.FrameCount;
        // Routines started during this pass are not resumed by it.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // A wait yielded during this frame ends no earlier than the next one, except the end-of-frame and fixed-step waits.
            if (!routine.IsRunning || routine.LastStepFrame == frame && routine.Kind is not (Routine.WaitKind.EndOfFrame or Routine.WaitKind.FixedStep))
                continue;
            if (!due(routine, world))
                continue;
            routine.LastStepFrame = frame;
            TryStep(routine);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
