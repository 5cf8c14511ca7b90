/*
 * Checks how queued key, pointer and screen input turns into state that is read frame by frame.
 * The tests drive the InputSystem of a HeadlessHost world: Queue calls hold events back, and the
 * next Step applies them, so key and pointer state is asserted only after stepping. SetScreen and
 * argument checks act at once and need no step. KeyProbe reads the same state from a component's
 * Update. xUnit builds a new instance for each test, so no input carries over.
 */
using ConvoyRush.Engine.Input;

namespace ConvoyRush.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly HeadlessHost _host = new();
    private InputSystem Input => _host.World.Input;

    [Fact]
    public void KeyDownAndUpAreTrueOnlyInTheFrameTheyHappen()
    {
        Input.QueueKeyDown(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        Assert.False(Input.GetKeyDown(Key.Enter));

        // Nothing is queued for this step, so only the press edge expires; the key stays held
        // until a release arrives.
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        // A repeat from the host while held is not a new press.
        Input.QueueKeyDown(Key.Space);
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));

        Input.QueueKeyUp(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
        _host.Step();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameStillShowsBothEdges()
    {
        // Both events reach the same step. The edges are kept apart from the held state, which
        // ends false because the release is applied last.
        Input.QueueKeyDown(Key.Escape);
        Input.QueueKeyUp(Key.Escape);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void KeysSeenByAComponentInTheFrameOfThePress()
    {
        var seen = new List<long>();
        _host.World.CreateObject("probe").AddComponent<KeyProbe>(p => p.Seen = seen);
        // Two frames run before the press, so a probe that fired too early would leave an extra
        // entry in the list.
        _host.StepFrames(2);
        Input.QueueKeyDown(Key.F1);
        _host.StepFrames(3);
        // Three frames follow the press and the first of them sees it. If the frames are numbered
        // 1 to 5, the press shows in frame 3, which is 5 - 2. The single entry also proves that
        // the edge is gone in the later two.
        Assert.Equal([_host.World.Time.FrameCount - 2], seen);
    }

    [Fact]
    public void PointerStateFollowsTheQueuedEvents()
    {
        Input.QueuePointerDown(new Vector2(10, 20));
        _host.Step();
        Assert.True(Input.PointerHeld);
        Assert.True(Input.PointerWentDown);
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);

        Input.QueuePointerMove(new Vector2(30, 40));
        _host.Step();
        Assert.False(Input.PointerWentDown);
        Assert.Equal(new Vector2(30, 40), Input.PointerPosition);

        Input.QueuePointerUp(new Vector2(30, 40));
        _host.Step();
        Assert.False(Input.PointerHeld);
        Assert.True(Input.PointerWentUp);
    }

    [Fact]
    public void WithoutMultiTouchOnlyTheFirstPointerCounts()
    {
        // Pointer 1's press and move must both be dropped while pointer 0 is down, otherwise the
        // position would read (600, 600).
        Input.MultiTouchEnabled = false;
        Input.QueuePointerDown(new Vector2(10, 10), pointerId: 0);
        Input.QueuePointerDown(new Vector2(500, 500), pointerId: 1);
        Input.QueuePointerMove(new Vector2(600, 600), pointerId: 1);
        _host.Step();
        Assert.Equal(1, Input.PointerCount);
        Assert.Equal(new Vector2(10, 10), Input.PointerPosition);

        Input.MultiTouchEnabled = true;
        // The earlier press of pointer 1 was discarded rather than remembered, so it is queued
        // again. Pointer 0 was never released, which makes two.
        Input.QueuePointerDown(new Vector2(500, 500), pointerId: 1);
        _host.Step();
        Assert.Equal(2, Input.PointerCount);
    }

    [Fact]
    public void ScreenChangesBumpTheVersionAndRejectNonsense()
    {
        var version = Input.ScreenVersion;
        Input.SetScreen(540, 960, 144);
        Assert.Equal((540, 960, 144f), (Input.ScreenWidth, Input.ScreenHeight, Input.Dpi));
        Assert.NotEqual(version, Input.ScreenVersion);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetScreen(0, 960, 96));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.QueueKeyDown(Key.None));
    }

    /// <summary>
    /// The rows put a non-finite value in x, in y and in both, so a check of one coordinate alone
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void APointerPositionThatIsNotFiniteIsRefusedAndChangesNothing(float x, float y)
    {
        // A valid press comes first, to give a known position and count that the refused calls
        // must leave as they are.
        Input.QueuePointerDown(new Vector2(10, 20));
        _host.Step();
        var bad = new Vector2(x, y);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.QueuePointerMove(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.QueuePointerUp(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.QueuePointerDown(bad, pointerId: 1));
        _host.Step();
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.Equal(1, Input.PointerCount);
    }

    private sealed class KeyProbe : Component
    {
        public List<long> Seen { get; set; } = [];

        protected internal override void Update()
        {
            if (World.Input.GetKeyDown(Key.F1))
                Seen.Add(World.Time.FrameCount);
        }
    }
}
