/*
 * Checks that the renderer holds the picture below the curtain from the moment the curtain appears
 * until it is opaque, and that the next level is built only after that. The test ends the first
 * level directly, claims the coins, then samples the curtain's alpha and the current level on each
 * frame of the hold.
 */
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Screens;

namespace ConvoyRush.Game.Tests.EndToEnd;

/// <summary>What the window is asked to show while the curtain comes down between two levels.</summary>
[Collection(GameCollection.Name)]
public sealed class CurtainHoldTests : GameTest
{
    [Fact]
    public void From_the_claim_until_the_curtain_is_opaque_the_picture_under_it_is_held_and_the_next_level_builds_after()
    {
        var game = LevelScene.Build(World, new LevelSceneOptions());
        Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        Assert.Null(World.Render.HoldFrameBelow);
        var first = game.CurrentLevel!;
        first.Complete(false, 0f);

        ClaimTheGameOverPanel();
        var curtain = CrossfadeBehaviour.Instance!;
        Assert.True(Host.StepUntil(() => curtain.SceneObject.ActiveSelf, 600), "the curtain comes down once the coins are paid");
        Assert.Equal(GameInterface.CurtainSortingOrder, World.Render.HoldFrameBelow);
        var held = new List<(float Alpha, bool NewLevel)>();
        // Each state is sampled before the step, so the first held frame is included. The limit of
        // 120 samples turns a hold that never ends into a failure, not an endless loop.
        while (World.Render.HoldFrameBelow is not null)
        {
            held.Add((curtain.Image.Color.A, game.CurrentLevel is { } level && level != first));
            Host.Step();
            Assert.True(held.Count < 120, "the hold ends");
        }

        Assert.All(held, h => Assert.True(h.Alpha < 1f && !h.NewLevel, "held only while the curtain is not yet opaque and before the next level"));
        // The minimum keeps the check above from passing on an empty or very short list.
        Assert.True(held.Count >= 10, $"held for the fade ({held.Count} frames)");
        Assert.True(Host.StepUntil(() => game.CurrentLevel is { } level && level != first && !curtain.SceneObject.ActiveSelf, 600));
        Assert.Null(World.Render.HoldFrameBelow);
    }
}
