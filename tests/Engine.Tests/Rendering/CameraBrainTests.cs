/*
 * Tests how the camera brain picks a live shot among virtual cameras and moves the real camera
 * between them. Every test shares one headless host, whose world is stepped by hand in
 * quarter-second frames, so a default blend of two seconds lasts eight frames. The frame that
 * first sees a new shot starts the blend at time zero, and only later frames advance it. Tests
 * therefore step once to establish a shot, switch, step once more and then count frames.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Engine.Tests.Rendering;

public class CameraBrainTests
{
    // A quarter second per frame keeps every sampled time exact in floats.
    private readonly HeadlessHost _host = new(frameDelta: 0.25f);
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraBrainTests()
    {
        // Puts the cap on a frame's time above 0.25 s, so that no step is cut short.
        _host.World.Time.MaximumDeltaTime = 1f;
        // The brain sits on the same object as the camera it drives; the shots are separate
        // objects.
        var obj = _host.World.CreateObject("Main Camera");
        _camera = obj.AddComponent<Camera>();
        _brain = obj.AddComponent<CameraBrain>();
    }

    private VirtualCamera Shot(string name, Vector3 position, float fov, int priority = 10, bool active = true)
    {
        var obj = _host.World.CreateObject(name);
        obj.Transform.Position = position;
        var shot = obj.AddComponent<VirtualCamera>(v =>
        {
            v.FieldOfView = fov;
            v.Priority = priority;
        });
        obj.SetActive(active);
        return shot;
    }

    /// <summary>
    /// For 6 frames, 1.5 s of 2 s is 0.75, eased to 3(0.5625) − 2(0.421875) = 0.84375. That gives x
    /// = 8.4375 and a field of view of 60 − 20 × 0.84375 = 43.125.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 60f)]
    [InlineData(2, 1.5625f, 56.875f)] // 0.5 s of 2 s: 3(0.25)² − 2(0.25)³ = 0.15625
    [InlineData(4, 5f, 50f)]          // halfway in time is halfway in space
    [InlineData(6, 8.4375f, 43.125f)]
    [InlineData(8, 10f, 40f)]
    [InlineData(12, 10f, 40f)]
    public void DefaultBlendEasesInAndOutOverTwoSeconds(int framesAfterSwitch, float expectedX, float expectedFov)
    {
        Shot("A", Vector3.Zero, 60f);
        // A has to be live before B appears; otherwise B would be the first shot and be cut to
        // without a blend.
        _host.Step();
        Shot("B", new Vector3(10f, 0f, 0f), 40f, priority: 20);
        // Starts the blend without advancing it, which is why zero further frames still show A's
        // view.
        _host.Step();
        _host.StepFrames(framesAfterSwitch);

        Assert.Equal(expectedX, _camera.Transform.Position.X, 4);
        Assert.Equal(expectedFov, _camera.FieldOfView, 3);
        Assert.Equal(framesAfterSwitch < 8, _brain.IsBlending);
    }

    [Fact]
    public void FirstShotIsACutAndTiesGoToTheShotSwitchedOnLast()
    {
        var a = Shot("A", new Vector3(1f, 2f, 3f), 50f);
        _host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.Transform.Position);
        Assert.False(_brain.IsBlending);

        // Same priority as A, so only the later activation makes it win.
        var b = Shot("B", new Vector3(5f, 0f, 0f), 50f);
        _host.Step();
        Assert.Same(b, _brain.LiveCamera);
        b.SceneObject.SetActive(false);
        _host.Step();
        Assert.Same(a, _brain.LiveCamera);
        // Going back to A is a blend as well; only the very first shot is a cut.
        Assert.True(_brain.IsBlending);
    }

    [Fact]
    public void BlendFollowsTheMovingTargetAndStartsFromTheLastViewOfAShotSwitchedOff()
    {
        // The finish: the player shot is switched off and the final shot, aimed at a gliding target, switched on.
        var player = Shot("Player", new Vector3(0f, 5f, -10f), 60f);
        var target = _host.World.CreateObject("Target");
        // Has the player's priority but starts inactive, so the player shot is live first.
        var final = Shot("Final", Vector3.Zero, 60f, active: false);
        final.Follow = target.Transform;
        final.FollowOffset = new Vector3(0f, 10f, -10f);
        final.LookAt = target.Transform;
        _host.Step();

        player.SceneObject.SetActive(false);
        final.SceneObject.SetActive(true);
        // Five steps: frame 0 starts the blend and the next four add one second, by which time the
        // target has glided to z = 35.
        for (var frame = 0; frame <= 4; frame++)
        {
            target.Transform.Position = new Vector3(0f, 0f, 35f * 0.25f * frame);
            _host.Step();
        }
        // One second in: half way between where the player shot was and where the final shot is now.
        var finalPose = final.Pose;
        // The start point is fixed at the player's old position, while the end point is the final
        // shot's present one.
        var expected = Vector3.Lerp(new Vector3(0f, 5f, -10f), finalPose.Position, 0.5f);
        Assert.Equal(expected.Z, _camera.Transform.Position.Z, 3);
        Assert.Equal(expected.Y, _camera.Transform.Position.Y, 3);

        // Four more frames complete the two seconds, so the camera must match the shot exactly.
        _host.StepFrames(4);
        Assert.Equal(final.Pose.Position, _camera.Transform.Position);
        // Looking at the target from above and behind: forward points down and ahead.
        var forward = _camera.Transform.Forward;
        // An offset of 10 up and 10 back looks down at 45 degrees, so forward is about (0, -0.707,
        // 0.707).
        Assert.True(forward.Z > 0.7f && forward.Y < -0.7f, $"forward {forward}");
    }

    [Fact]
    public void SwitchInTheMiddleOfABlendStartsFromTheCurrentView()
    {
        Shot("A", Vector3.Zero, 60f);
        _host.Step();
        Shot("B", new Vector3(10f, 0f, 0f), 60f, priority: 20);
        _host.StepFrames(5); // one second into the blend: x = 5
        Shot("C", new Vector3(5f, 0f, 20f), 60f, priority: 30);
        // The new blend's first frame shows its starting view, x = 5, and not the position of A or
        // B.
        _host.Step();
        Assert.Equal(new Vector3(5f, 0f, 0f), _camera.Transform.Position);
        // One second is half of the new blend: z is halfway from 0 to 20, and x stays 5 because C
        // has the same x.
        _host.StepFrames(4);
        Assert.Equal(new Vector3(5f, 0f, 10f), _camera.Transform.Position);
    }

    /// <summary>
    /// Zero yaw faces +Z. Left is expected as 270, not -90, and the last case points exactly
    /// opposite to forward, where the shortest turn has no unique axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void LookRotationTurnsForwardTowardsTheTarget(float x, float y, float z, float expectedYaw)
    {
        var rotation = VirtualCamera.LookRotation(Vector3.Normalize(new Vector3(x, y, z)));
        Assert.Equal(expectedYaw, MathUtil.ToEuler(rotation).Y, 2);
    }
}
