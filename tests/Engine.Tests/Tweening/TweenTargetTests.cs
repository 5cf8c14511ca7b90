/*
 * Checks how tweens are tied to a target and what killing or destroying that target does to them.
 * Tweens made by MoveTo or ScaleTo belong to their transform, and others are bound with SetTarget.
 * Frames last 0.1 second and easing is linear, so a value that stopped part way tells how many
 * frames its tween played.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class TweenTargetTests : TweenFixture
{
    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndCounts()
    {
        var bar = World.CreateObject("bar").Transform;
        var other = World.CreateObject("other").Transform;
        bar.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(Record("move"));
        bar.ScaleTo(2f, 1f).OnComplete(Record("scale"));
        // Bound to the scene object rather than the transform, this is the third tween that Kill
        // must count.
        TweenValue(1f, 1f).SetTarget(bar.SceneObject);
        other.MoveTo(new Vector3(0, 10, 0), 1f);
        Host.StepSeconds(0.5);

        // The transform and its object are one target.
        Assert.Equal(3, Tweens.Kill(bar.SceneObject));

        Assert.Equal(new Vector3(5, 0, 0), bar.Position);
        Assert.Empty(Events);
        Assert.False(Tweens.IsTweening(bar));
        Assert.True(Tweens.IsTweening(other));
        // Tweens that are already killed are not counted again.
        Assert.Equal(0, Tweens.Kill(bar));
    }

    [Fact]
    public void KillByTargetWithCompletionSetsEndValuesAndKeepsTweensItsCallbacksStart()
    {
        var word = World.CreateObject("word").Transform;
        word.LocalScale = Vector3.Zero;
        Tween? shrink = null;
        word.ScaleTo(1f, 0.5f).OnComplete(() => shrink = word.ScaleTo(0f, 0.5f).SetDelay(1f));
        Host.StepSeconds(0.2);

        // Completing runs OnComplete inside Kill, which starts shrink on the same target. The
        // result of 1 and the checks below show that this new tween is neither counted nor killed.
        Assert.Equal(1, Tweens.Kill(word, complete: true));

        Assert.Equal(Vector3.One, word.LocalScale);
        Assert.NotNull(shrink);
        Assert.True(shrink.IsActive);
        // 1.5 seconds covers the delay of 1 and the 0.5 second shrink.
        Assert.Equal(Vector3.Zero, Host.ValueAfter(1.5, () => word.LocalScale));
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensWithoutCompleting()
    {
        var obj = World.CreateObject("coin");
        var child = World.CreateObject("child", obj.Transform);
        // Sits on a child, so destroying the parent must also end tweens aimed at components
        // further down.
        var marker = child.AddComponent<Marker>();
        var move = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(Record("complete")).OnKill(Record("kill"));
        var byComponent = TweenValue(10f, 1f).SetTarget(marker);
        Host.StepSeconds(0.3);

        // Destroying is deferred to the end of the frame, so the tweens play that frame too.
        obj.Destroy();
        Host.Step();

        Assert.False(move.IsActive);
        Assert.False(byComponent.IsActive);
        Assert.Equal(["kill"], Events);
        // Value rises by 1 a frame: three frames before Destroy and the one in which it takes
        // effect.
        Assert.Equal(4f, Value, 4);
        Assert.DoesNotContain(Log.Lines, l => l.Channel != LogChannel.Info);
    }

    [Fact]
    public void DestroyingOnlyTheTargetComponentKillsItsTweenOnTheNextPass()
    {
        var marker = World.CreateObject("holder").AddComponent<Marker>();
        var tween = TweenValue(10f, 1f).SetTarget(marker);
        Host.StepSeconds(0.2);
        // Value is 2 here. The tween still plays the next frame, reaching 3, and is gone by the
        // one after, or it would reach 4.
        marker.Destroy();
        Host.StepSeconds(0.2);
        Assert.False(tween.IsActive);
        Assert.Equal(3f, Value, 4);
    }

    private sealed class Marker : Component;
}
