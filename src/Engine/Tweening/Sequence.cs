namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks that plays, loops, eases, completes and is killed as one.
/// Append places a tween at the end, Join beside the previously appended one, Insert at a time.
/// A nested tween keeps its own delay, easing and loops (endless loops and speed-based tweens cannot
/// be nested); its callbacks run as the sequence plays through it. Items are laid out as they are
/// added, so <see cref="Tween.Duration"/> is the length so far; nothing can be added once it started.
/// </summary>
public sealed class Sequence : Tween, IPooledTween<Sequence>
{
    private const double BeforeStart = -1;

    private readonly List<Item> _items = [];
    private double _lastAppendStart;
    private double _playhead = BeforeStart;
    private long _renderedLoop;
    private bool _sorted;

    private Sequence(TweenManager manager)
        : base(manager, 0f)
    {
    }

    static Sequence IPooledTween<Sequence>.Create(TweenManager manager) => new(manager);

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAppendStart = Duration;
        return Place(Duration, tween, null);
    }

    /// <summary>Adds <paramref name="tween"/> at the same start as the previously appended tween.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        return Place(_lastAppendStart, tween, null);
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime);
        Adopt(tween);
        return Place(atTime, tween, null);
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        EnsureEditable();
        Duration += seconds;
        return this;
    }

    /// <summary>Pushes everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds);
        EnsureEditable();
        var span = CollectionsMarshalSpan();
        for (var i = 0; i < span.Length; i++)
            span[i].Start += seconds;
        _lastAppendStart += seconds;
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        return Place(Duration, null, callback);
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence passes <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atTime);
        EnsureEditable();
        return Place(atTime, null, callback);
    }

    private protected override void Startup()
    {
        // Play items in start order; a stable sort keeps the order of items that start together.
        if (_sorted)
            return;
        _sorted = true;
        var ordered = _items.OrderBy(static i => i.Start).ToList();
        _items.Clear();
        _items.AddRange(ordered);
    }

    private protected override void Render(long loop, float progress)
    {
        var duration = (double)Duration;
        if (loop != _renderedLoop)
        {
            // Finish the loop that was playing, then turn round (yoyo) or rewind (restart).
            var wasBackward = LoopType == LoopType.Yoyo && (_renderedLoop & 1) == 1;
            MoveTo(wasBackward ? 0 : duration);
            if (IsKilled)
                return;
            _renderedLoop = loop;
            if (LoopType == LoopType.Restart)
                Rewind();
        }
        MoveTo(Easing.Evaluate(Ease, progress) * duration);
    }

    private protected override void ResetKind()
    {
        _items.Clear();
        _lastAppendStart = 0;
        _playhead = BeforeStart;
        _renderedLoop = 0;
        _sorted = false;
    }

    internal override void KillNow(bool notify)
    {
        if (IsKilled)
            return;
        foreach (var item in _items)
            item.Tween?.KillNow(notify: false);
        base.KillNow(notify);
    }

    /// <summary>Moves the playhead, stepping each tween it touches in play order and running the callbacks it passes.</summary>
    private void MoveTo(double to)
    {
        var from = _playhead;
        _playhead = to;
        var span = CollectionsMarshalSpan();
        if (to >= from)
        {
            for (var i = 0; i < span.Length && !IsKilled; i++)
            {
                ref var item = ref span[i];
                if (item.Callback is not null)
                {
                    if (from < item.Start && item.Start <= to)
                        Invoke(item.Callback);
                }
                else if (to >= item.Start || item.Touched)
                {
                    StepItem(ref item, to);
                }
            }
        }
        else
        {
            for (var i = span.Length - 1; i >= 0 && !IsKilled; i--)
            {
                ref var item = ref span[i];
                if (item.Callback is not null)
                {
                    if (to <= item.Start && item.Start < from)
                        Invoke(item.Callback);
                }
                else if (item.Touched)
                {
                    StepItem(ref item, to);
                }
            }
        }
    }

    private static void StepItem(ref Item item, double playhead)
    {
        var tween = item.Tween!;
        if (tween.IsKilled)
            return;
        if (TweenManager.IsTargetGone(tween.Target))
        {
            tween.KillNow(notify: true);
            return;
        }
        var local = Math.Clamp(playhead - item.Start, 0, item.Length);
        // A tween already showing this moment is left alone, so finished tweens do not overwrite later ones.
        if (item.Touched && local == item.Local)
            return;
        item.Touched = true;
        item.Local = local;
        tween.Goto(local);
    }

    /// <summary>Puts every tween played so far back to its start, latest first, so the earliest start values win.</summary>
    private void Rewind()
    {
        var span = CollectionsMarshalSpan();
        for (var i = span.Length - 1; i >= 0 && !IsKilled; i--)
        {
            ref var item = ref span[i];
            if (item.Tween is { IsKilled: false } && item.Touched && item.Local != 0)
            {
                item.Local = 0;
                item.Tween.Goto(0);
            }
        }
        _playhead = BeforeStart;
    }

    private Sequence Place(double start, Tween? tween, Action? callback)
    {
        var length = tween?.FullDuration ?? 0;
        _items.Add(new Item { Start = start, Length = length, Tween = tween, Callback = callback });
        Duration = (float)Math.Max(Duration, start + length);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this)
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Manager != Manager)
            throw new InvalidOperationException("A tween of another world cannot join this sequence.");
        if (tween.Parent is not null)
            throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.IsKilled || tween.HasStarted || tween.Elapsed > 0)
            throw new InvalidOperationException("Only a tween that has not started yet can join a sequence.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops without end cannot join a sequence.");
        if (tween.IsSpeedBased)
            throw new InvalidOperationException("A speed-based tween cannot join a sequence: its duration is known only when it starts.");
        if (tween.IsRecyclable)
            throw new InvalidOperationException("A recyclable tween cannot join a sequence: the sequence would hold a tween the manager may reuse.");
        tween.Parent = this;
    }

    private void EnsureEditable()
    {
        if (IsKilled)
            throw new InvalidOperationException("The sequence was killed.");
        if (HasStarted || Elapsed > 0)
            throw new InvalidOperationException("Nothing can be added to a sequence once it started.");
        EnsureTimingEditable();
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be a finite number of seconds, 0 or more.");
    }

    private Span<Item> CollectionsMarshalSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);

    private struct Item
    {
        public double Start;
        public double Length;
        public Tween? Tween;
        public Action? Callback;
        public bool Touched;
        public double Local;
    }
}
