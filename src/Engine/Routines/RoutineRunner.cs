using System.Collections;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Routines;

/// <summary>Steps every running routine at its point of the frame.</summary>
internal sealed class RoutineRunner(World world)
{
    // Made with the world, so that the first handle-less starts of a new world allocate nothing either.
    private const int ReusableRoutinesUpFront = 8;

    private readonly List<Routine> _routines = [];

    // Handle-less routines that are off the list; nobody else can reach them.
    private readonly Stack<Routine> _free = IdleRoutines(ReusableRoutinesUpFront);

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        CheckCanStart(owner, body);
        var routine = new Routine(owner, body) { LastStepFrame = world.Time.FrameCount };
        // The first step runs inside the call, as far as the first wait.
        if (TryStep(routine))
            _routines.Add(routine);
        return routine;
    }

    /// <summary>As <see cref="Start"/>, but hands out no handle, so the bookkeeping is reused from earlier runs.</summary>
    public void Run(Component owner, IEnumerator body)
    {
        CheckCanStart(owner, body);
        var routine = _free.TryPop(out var reused) ? reused : Routine.CreateReusable();
        routine.Restart(owner, body, world.Time.FrameCount);
        if (TryStep(routine))
            _routines.Add(routine);
        else
            Free(routine);
    }

    private static Stack<Routine> IdleRoutines(int count)
    {
        var idle = new Stack<Routine>(count);
        for (var i = 0; i < count; i++)
            idle.Push(Routine.CreateReusable());
        return idle;
    }

    private static void CheckCanStart(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner.GetType().Name}: its object '{owner.SceneObject.Name}' is inactive.");
    }

    private void Free(Routine routine)
    {
        routine.Release();
        _free.Push(routine);
    }

    /// <summary>Steps a routine; one that throws is stopped and its failure goes to the world's exception policy.</summary>
    private bool TryStep(Routine routine)
    {
        try
        {
            return routine.Step(world);
        }
        catch (Exception exception)
        {
            routine.Stop();
            world.HandleException(exception, "routine");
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
        RemoveEnded();
    }

    /// <summary>
    /// Drops the routines that ended or were stopped. Only here, once a reusable routine is off the
    /// list, does it go back to the free list: while listed, a pass could still reach it.
    /// </summary>
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning)
                _routines[kept++] = routine;
            else if (routine.IsReusable)
                Free(routine);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }
}
