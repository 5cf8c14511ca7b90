/*
 * Checks that the player camera still shows the column when it is steered hard against either side
 * of its corridor. The test presses, slides past the drag threshold, steers and lets half a second
 * pass, then projects two points near the root through the camera's pose.
 */
using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class PlayerCameraTests : LevelFixture
{
    public PlayerCameraTests()
    {
        GameInterface.Build(World);
        BuildLevel(LevelJson.With());
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(30f)]
    public void The_column_stays_in_view_at_the_edges_of_its_corridor(float steer)
    {
        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(0f, 20f, 2);
        // 30 units is well past the corridor, so the root must stop at 8 on the side steered to.
        player.Steer(steer);
        Host.StepSeconds(0.5);

        var holder = Formation.RootControl!.Transform;
        Assert.Equal(MathF.Sign(steer) * 8f, holder.LocalPosition.X, 3);
        var camera = Level.SceneObject.Transform.Find("PlayerCam")!.SceneObject.GetComponent<VirtualCamera>()!;
        foreach (var point in new[] { holder.Position + new Vector3(MathF.Sign(steer), 0f, 0f), holder.Position - new Vector3(0f, 0f, 6f) })
            Assert.True(HorizontallyInView(camera.Pose, point), $"{point} is outside the player camera's view");
    }

    private static bool HorizontallyInView(CameraPose pose, Vector3 point)
    {
        var local = Vector3.Transform(point - pose.Position, Quaternion.Inverse(pose.Rotation));
        var aspect = 1080f / 1920f;
        // The field of view is a vertical angle in degrees, so dividing by 360 halves it while
        // converting to radians. At 60 degrees this gives 0.577 × 0.5625 ≈ 0.325, or 3.25 units to
        // each side at a depth of 10.
        var halfWidth = MathF.Tan(pose.FieldOfView * MathF.PI / 360f) * aspect;
        return local.Z > 0f && MathF.Abs(local.X / local.Z) <= halfWidth;
    }
}
