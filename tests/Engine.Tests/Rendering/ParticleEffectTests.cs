/*
 * Tests the life of a particle burst: emission, movement, death, the cap on the count and the
 * removal of an effect that has finished. Effects are configured as they are added to a headless
 * world, and time passes only when a test steps it in frames of a tenth of a second.
 */
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);

    private ParticleEffect Effect(Action<ParticleEffect> configure) =>
        _host.World.CreateObject("fx").AddComponent<ParticleEffect>(configure);

    [Fact]
    public void BurstRisesThenDiesAfterItsLifetime()
    {
        var fx = Effect(e =>
        {
            // Off, so that the burst comes only from the explicit Play and the count is exact.
            e.PlayOnEnable = false;
            e.BurstCount = 30;
            e.Lifetime = 1f;
        });
        fx.Play();
        // Checked before any step: Play emits the burst at once.
        Assert.Equal(30, fx.ParticleCount);
        _host.Step();
        var meanHeight = 0f;
        foreach (var p in fx.Particles)
        {
            Assert.NotEqual(Vector3.Zero, p.Position);
            meanHeight += p.Position.Y / fx.ParticleCount;
        }
        Assert.True(meanHeight > 0.1f, $"mean height {meanHeight}");
        // With the step above this makes 1.4 s, past the longest lifetime of about 1.2 s.
        _host.StepFrames(13); // lifetimes vary by up to a fifth
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void StopLetsParticlesLiveOnClearRemovesThemAndBurstsRespectTheCap()
    {
        var fx = Effect(e =>
        {
            e.PlayOnEnable = false;
            e.BurstCount = 40;
            e.MaxParticles = 50;
        });
        fx.Play();
        // Two bursts of 40 would make 80; the second adds only the 10 that still fit.
        fx.Play();
        Assert.Equal(50, fx.ParticleCount);
        fx.Stop();
        _host.Step();
        // Stopping does not remove living particles; only Clear does.
        Assert.Equal(50, fx.ParticleCount);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void EffectThatDestroysItselfGoesAwayWhenItsBurstEnds()
    {
        var fx = Effect(e =>
        {
            e.DestroyWhenFinished = true;
            e.Lifetime = 0.2f;
        });
        // Playing without a call to Play, because PlayOnEnable was left at its default.
        Assert.True(fx.IsPlaying);
        // Half a second outlasts the longest lifetime of about 0.24 s, leaving frames to spare for
        // the removal.
        _host.StepFrames(5);
        Assert.True(fx.SceneObject.IsDestroyed);
    }
}
