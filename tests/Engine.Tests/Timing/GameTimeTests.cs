/*
 * Checks how real frame time becomes game time and fixed steps. A frame's delta is capped at 0.1
 * seconds before the time scale multiplies it, and the result is cut into steps of 0.02. The
 * number of fixed steps in one frame has its own limit of 10.
 */
namespace ConvoyRush.Engine.Tests.Timing;

public class GameTimeTests
{
    [Fact]
    public void AStallIsCappedForGameTimeButNotForRealTime()
    {
        using var host = new HeadlessHost();
        host.Step(5.0);
        var time = host.World.Time;
        Assert.Equal(0.1f, time.DeltaTime, 5);
        Assert.Equal(5.0f, time.UnscaledDeltaTime, 5);
        Assert.Equal(5.0, time.UnscaledTime, 5);
    }

    [Fact]
    public void FixedStepsFollowTheScaledClock()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var counter = host.World.CreateObject("c").AddComponent<FixedCounter>();

        host.StepFrames(20);
        // Twenty frames of 0.05 make one second, or 50 steps. DeltaTime reads 0.02 inside
        // FixedUpdate, not the frame's 0.05.
        Assert.Equal(50, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));

        host.World.Time.TimeScale = 0f;
        host.StepFrames(20);
        Assert.Equal(50, counter.Steps);
    }

    [Fact]
    public void A_slow_frame_under_a_high_time_scale_runs_no_more_than_the_capped_fixed_steps()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var time = host.World.Time;
        var counter = host.World.CreateObject("c").AddComponent<FixedCounter>();
        time.TimeScale = 10f;

        host.Step(0.5);
        // The 0.5 second frame is capped to 0.1 and scaled by 10, so one game second passes. That
        // would hold 50 steps, of which 10 run.
        Assert.Equal(10, counter.Steps);
        Assert.Equal(1.0, time.FrameTime, 5);
        // The steps beyond the cap are dropped, not run by the frames that follow.
        host.Step(0.01);
        // A frame of 0.01 at scale 10 is 0.1 game seconds, which is 5 steps; any backlog would
        // push this higher.
        Assert.Equal(10 + 5, counter.Steps);

        // At a time scale of 1 a stall still runs every step its capped delta holds.
        time.TimeScale = 1f;
        var before = counter.Steps;
        host.Step(5.0);
        Assert.Equal(5, counter.Steps - before);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }
        public List<float> Deltas { get; } = [];

        protected internal override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(World.Time.DeltaTime);
        }
    }
}
