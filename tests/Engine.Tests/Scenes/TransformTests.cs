/*
 * Checks the transform maths and the hierarchy rules: axis directions, Euler conversion, world
 * values through parents, reparenting and sibling order. Only the world is kept from the host and
 * no frame is stepped, so every result is read straight after the change that caused it. Expected
 * vectors are worked out by hand and compared with a small tolerance, because rotations leave
 * rounding errors.
 */
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly World _world = new HeadlessHost().World;

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerAnglesTurnForwardTheWayTheAxesSay(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = _world.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Unrotated forward is +Z. A yaw of 90 turns it to +X, and a pitch of -90 lifts it to +Y,
        // so positive pitch looks down.
        AssertClose(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 45f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 135f, 300f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var again = MathUtil.FromEuler(back);
        var original = MathUtil.FromEuler(x, y, z);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.99999f, $"{back} does not give back ({x}, {y}, {z})");
        // Angles come back in the 0 to 360 form: 350 is expected as 350, not as -10.
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void WorldValuesFollowTheParentChain()
    {
        var parent = _world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then translation: (0,0,1) doubles to (0,0,2), the
        // yaw turns it to (2,0,0), and adding 10 gives 12.
        AssertClose(new Vector3(12, 0, 0), child.Position);

        parent.LocalPosition = new Vector3(0, 5, 0);
        AssertClose(new Vector3(2, 5, 0), child.Position);

        // Setting a world position runs the chain backwards: the offset from the parent is
        // (0,0,4), the inverse yaw makes it (-4,0,0), and halving gives -2.
        child.Position = new Vector3(0, 5, 4);
        AssertClose(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentKeepsOrResetsTheWorldPlacement()
    {
        var a = _world.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(5, 0, 0);
        var b = _world.CreateObject("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 3);
        var item = _world.CreateObject("item", a).Transform;
        item.LocalPosition = new Vector3(1, 0, 0);

        // The item stays at world (6,0,0), so its local position under b, which sits at z 3,
        // becomes (6,0,-3).
        item.SetParent(b, keepWorldPosition: true);
        AssertClose(new Vector3(6, 0, 0), item.Position);

        // Here the local value is kept instead, and a's offset of 5 moves the item to x 11.
        item.SetParent(a, keepWorldPosition: false);
        AssertClose(new Vector3(6, 0, -3), item.LocalPosition);
        AssertClose(new Vector3(11, 0, -3), item.Position);

        // The item is a's child again by now, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(item));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var root = _world.CreateObject("root").Transform;
        var first = _world.CreateObject("first", root).Transform;
        _world.CreateObject("second", root);
        var third = _world.CreateObject("third", root).Transform;

        // The order goes from first, second, third to third, first, second, and the next call
        // moves first to the end.
        third.SetAsFirstSibling();
        first.SetAsLastSibling();

        Assert.Equal(["third", "second", "first"], root.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, first.GetSiblingIndex());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
