/*
 * Checks the tweens that drive a transform: world and local moves, jumps, paths, rotations, shakes
 * and scale. The constructor makes one object per test, and each test steps the host and compares
 * the pose with geometry worked out by hand. Near allows for rounding in computed poses, while
 * exact equality is kept for ends that must be hit precisely.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class TransformTweensTests : TweenFixture
{
    private readonly Transform _transform;

    public TransformTweensTests() => _transform = World.CreateObject("mover").Transform;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    [Fact]
    public void WorldMovesReachWorldPositionsUnderATurnedParentAndLocalAxisMovesKeepTheOtherAxes()
    {
        // Turning, scaling and shifting the parent makes local and world coordinates differ, so a
        // move that wrote its world target into the local position would miss.
        var parent = World.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        // Without keeping the world position the child stays at local zero and so starts at the
        // parent's (10, 0, 0); halfway to (0, 0, 5) is then (5, 0, 2.5).
        _transform.SetParent(parent, keepWorldPosition: false);
        var sibling = World.CreateObject("sibling", parent).Transform;
        sibling.LocalPosition = new Vector3(1, 2, 3);

        _transform.MoveTo(new Vector3(0, 0, 5), 1f);
        sibling.LocalMoveXTo(-4f, 1f);
        Host.StepSeconds(0.5);
        Near(new Vector3(5, 0, 2.5f), _transform.Position);
        Host.StepSeconds(0.5);

        Near(new Vector3(0, 0, 5), _transform.Position);
        Assert.Equal(new Vector3(-4, 2, 3), sibling.LocalPosition);
    }

    [Fact]
    public void AJumpHopsAboveTheStraightLineAndLandsOnTheEnd()
    {
        _transform.JumpTo(new Vector3(4, 0, 0), 2f, 2, 1f);

        // Two hops in 1 s last 0.5 s each. The times 0.1 and 0.9 lie 0.2 and 0.8 of the way
        // through a hop, equally high by symmetry; 0.25 is the top of the first hop and 0.5 the
        // landing between them.
        var positions = Host.ValuesAt(() => _transform.Position, 0.1, 0.25, 0.5, 0.9, 1.0);

        Near(new Vector3(0.4f, 1.28f, 0), positions[0]); // 2 × 4 × 0.2 × 0.8
        Near(new Vector3(1, 2, 0), positions[1]);
        Near(new Vector3(2, 0, 0), positions[2]);
        Near(new Vector3(3.6f, 1.28f, 0), positions[3]);
        Assert.Equal(new Vector3(4, 0, 0), positions[4]);
    }

    [Fact]
    public void APathRunsThroughItsPointsAtConstantSpeed()
    {
        // From the origin: 3 units forward, then 4 to the right; 7 units at 2 per second.
        var path = _transform.MoveAlongPath([new Vector3(0, 0, 3), new Vector3(0, 0, 3), new Vector3(4, 0, 3)], 2f).SetSpeedBased();

        var positions = Host.ValuesAt(() => _transform.Position, 0.5, 1.5, 2.5, 3.5);

        Assert.Equal(3.5f, path.Duration, 5);
        // Distance covered is time × 2: 1 unit at 0.5 s, 3 at 1.5 s (the corner), and 5 at 2.5 s,
        // which is 2 units into the second leg.
        Near(new Vector3(0, 0, 1), positions[0]);
        Near(new Vector3(0, 0, 3), positions[1]);
        Near(new Vector3(2, 0, 3), positions[2]);
        Assert.Equal(new Vector3(4, 0, 3), positions[3]);
    }

    [Theory]
    // Yaw from 350: to 10 the short way passes 0 halfway; to 710 the long way passes 170.
    [InlineData(10f, RotateMode.Fast, 0f)]
    [InlineData(710f, RotateMode.FastBeyond360, 170f)]
    public void EulerRotationsTakeTheShortWayUnlessToldOtherwise(float endYaw, RotateMode mode, float halfwayYaw)
    {
        _transform.LocalEulerAngles = new Vector3(0, 350, 0);
        _transform.LocalRotateTo(new Vector3(0, endYaw, 0), 1f, mode);

        Host.StepSeconds(0.5);

        // Compares directions, not angles, because yaws a full turn apart are the same pose: 350
        // to 710 passes 530 halfway, which is 170.
        Near(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, halfwayYaw, 0)), _transform.Forward);
        Host.StepSeconds(0.5);
        Near(Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, endYaw, 0)), _transform.Forward);
    }

    [Fact]
    public void ARepeatedShakeRestartsFromTheGivenStartEachTime()
    {
        _transform.LocalRotateTo(new Vector3(0, 0, -5), 0.1f).From(new Vector3(0, 0, 5)).SetLoops(3).OnComplete(() => _transform.LocalRotation = Quaternion.Identity);
        // Read before any step: From must put the start value in place at once.
        Assert.Equal(5f, _transform.LocalEulerAngles.Z, 3);

        // The three times are the middles of the three 0.1 s loops, where the way from 5 to -5
        // crosses 0. A loop that went on from the last end would not be there.
        var angles = Host.ValuesAt(() => MathUtil.ToEuler(_transform.LocalRotation).Z, 0.05, 0.15, 0.25);

        // An angle just below zero may read as nearly 360, so it is brought back to a small
        // negative one before the comparison.
        Assert.All(angles, a => Assert.Equal(0f, a is > 180f ? a - 360f : a, 3));
        Host.StepSeconds(0.05);
        // Identity instead of -5 shows that the completion callback runs after the tween's last
        // write and is not overwritten.
        Assert.Equal(Quaternion.Identity, _transform.LocalRotation);
    }

    [Fact]
    public void WorldRotationAndScaleTweensReachTheirEnds()
    {
        var end = MathUtil.FromEuler(30, 60, 0);
        _transform.RotateTo(end, 0.5f).SetEase(Ease.OutBack);
        _transform.ScaleTo(0.3f, 0.5f).SetEase(Ease.InBack);

        Host.StepSeconds(0.5);

        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // tested, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(end, _transform.Rotation)) > 0.999999f);
        Assert.Equal(new Vector3(0.3f), _transform.LocalScale);
    }
}
