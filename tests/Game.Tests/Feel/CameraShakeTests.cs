/*
 * Checks that camera shakes show in the camera's view offset under the right settings, and that
 * they leave the camera's position and the world's random source alone. The test waits for a level
 * to settle, triggers a hit and then a kick, and collects the offsets drawn in between.
 */
using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;

namespace ConvoyRush.Game.Tests.Feel;

[Collection(GameCollection.Name)]
public sealed class CameraShakeTests : GameTest
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_hit_and_a_payout_move_the_drawn_view_only_with_vibration_on_and_never_in_creative_mode(bool vibration, bool creative, bool shakes)
    {
        var game = LevelScene.Build(World, new LevelSceneOptions(Creative: creative));
        // The crossfade must be gone and the level present before the camera's resting position is
        // read.
        Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        PlayerData.Instance.Vibration = vibration;
        var camera = Camera.Main(World)!;
        // Seeded here so that the last assertion can tell whether anything drew a number in the
        // meantime.
        World.Random.SetSeed(5);
        var cameraAt = camera.Transform.Position;

        var offsets = new List<Vector3>();
        CameraShake.Hit();
        for (var i = 0; i < 10; i++)
        {
            Host.Step();
            offsets.Add(camera.ViewOffset);
        }
        // Lets the hit die out completely, so that the last offset collected comes from the kick
        // alone.
        Host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        CameraShake.Kick();
        Host.StepFrames(3);
        offsets.Add(camera.ViewOffset);

        Assert.Equal(shakes, offsets.Any(o => o.Length() > 0.01f));
        Assert.Equal(shakes, offsets[^1].Y > 0.01f);
        Assert.All(offsets, o => Assert.True(o.Length() <= CameraShake.HitAmplitude * 1.5f));
        Assert.Equal(cameraAt, camera.Transform.Position);
        Host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        // A fresh source with seed 5 gives the same first value only if the world's source has not
        // been drawn from since it was seeded.
        Assert.Equal(new Engine.Platform.SeededRandom(5).Value, World.Random.Value);
    }
}
