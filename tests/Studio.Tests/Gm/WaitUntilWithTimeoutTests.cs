using System.Collections;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Studio.Tests.Gm;

[Collection(StudioCollection.Name)]
public sealed class WaitUntilWithTimeoutTests : StudioTest
{
    private bool _done;

    private IEnumerator Waiting(Func<bool> predicate)
    {
        yield return new WaitUntilWithTimeout(predicate, 5f);
        _done = true;
    }

    [Theory]
    [InlineData(1f, 4.9, 5.2)]
    [InlineData(0.5f, 9.9, 10.2)]
    public void Without_the_condition_it_ends_after_its_time_out_of_game_time(float timeScale, double notYet, double done)
    {
        Host.World.Time.TimeScale = timeScale;
        CoroutineController.StartCoroutine(Waiting(() => false));

        Host.StepSeconds(notYet);
        Assert.False(_done);
        Host.StepSeconds(done - notYet);
        Assert.True(_done);
    }

    [Fact]
    public void It_ends_on_the_frame_the_condition_holds()
    {
        var ready = false;
        CoroutineController.StartCoroutine(Waiting(() => ready));
        Host.StepSeconds(1);
        Assert.False(_done);

        ready = true;
        Host.StepFrames(2);

        Assert.True(_done);
    }
}
