using System.Collections;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Routines;

/// <summary>A running <see cref="IEnumerator"/> owned by a component; see <see cref="RoutineWait"/> for what it may yield.</summary>
public sealed class Routine
{
    // The body, and above it the nested routines it yielded (made only once one is yielded).
    private IEnumerator? _body;
    private List<IEnumerator>? _nested;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>A routine for handle-less starts, idle until <see cref="Restart"/> gives it an owner and a body.</summary>
    private Routine()
    {
        Owner = null!;
        IsRunning = false;
        IsReusable = true;
    }

    internal static Routine CreateReusable() => new();

    public Component Owner { get; private set; }

    /// <summary>True until the routine's body ends or it is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; }
    internal double ResumeAt { get; private set; }
    internal object? Waiting { get; private set; }
    internal long LastStepFrame { get; set; }

    /// <summary>Started without a handle, so the runner may run another body in it once this one is off its list.</summary>
    internal bool IsReusable { get; }

    public void Stop() => IsRunning = false;

    /// <summary>Makes a reusable routine that has left the runner's list run <paramref name="body"/> from its start.</summary>
    internal void Restart(Component owner, IEnumerator body, long frame)
    {
        Owner = owner;
        _body = body;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        ResumeAt = 0;
        Waiting = null;
        LastStepFrame = frame;
    }

    /// <summary>Lets go of the body and its last wait while the routine waits to be reused.</summary>
    internal void Release()
    {
        _body = null;
        _nested?.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine up to its next wait; false when it has ended.</summary>
    internal bool Step(World world)
    {
        while (IsRunning && _body is not null)
        {
            var nested = _nested is { Count: > 0 } ? _nested : null;
            var top = nested is null ? _body : nested[^1];
            if (!top.MoveNext())
            {
                if (nested is null)
                    _body = null;
                else
                    nested.RemoveAt(nested.Count - 1);
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator inner)
            {
                (_nested ??= []).Add(inner);
                continue;
            }
            SetWait(world, yielded);
            return true;
        }
        IsRunning = false;
        _body = null;
        _nested?.Clear();
        return false;
    }

    private void SetWait(World world, object? yielded)
    {
        Waiting = yielded;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case WaitSeconds seconds:
                Kind = WaitKind.GameTime;
                ResumeAt = world.Time.FrameTime + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                Kind = WaitKind.RealTime;
                ResumeAt = world.Time.UnscaledTime + seconds.Seconds;
                break;
            case WaitUntil:
            case WaitWhile:
            case IRoutineAwaitable:
            case Routine:
                Kind = WaitKind.Poll;
                break;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                break;
            case WaitFixedStep:
                Kind = WaitKind.FixedStep;
                ResumeAt = world.Time.FixedTime;
                break;
            default:
                throw new InvalidOperationException($"A routine of {Owner.GetType().Name} yielded {yielded.GetType().Name}, which is not a wait.");
        }
    }

    /// <summary>Whether the current per-frame wait is over.</summary>
    internal bool IsFrameWaitOver(World world) => Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => world.Time.FrameTime + 1e-9 >= ResumeAt,
        WaitKind.RealTime => world.Time.UnscaledTime + 1e-9 >= ResumeAt,
        WaitKind.FixedStep => world.Time.FixedTime > ResumeAt,
        WaitKind.Poll => Waiting switch
        {
            WaitUntil until => until.Condition(),
            WaitWhile whileWait => !whileWait.Condition(),
            IRoutineAwaitable awaitable => awaitable.IsDone,
            Routine other => !other.IsRunning,
            _ => true,
        },
        _ => false,
    };

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Poll,
        EndOfFrame,
        FixedStep,
    }
}
