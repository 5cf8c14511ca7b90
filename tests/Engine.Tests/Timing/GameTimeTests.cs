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
        Assert.Equal(50, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));

        host.World.Time.TimeScale = 0f;
        host.StepFrames(20);
        Assert.Equal(50, counter.Steps);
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
