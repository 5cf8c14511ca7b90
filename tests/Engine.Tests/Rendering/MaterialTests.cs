/*
 * Tests that renderers share a material until one of them is given a colour of its own, that the
 * world's renderer list follows enabling and destruction, and that the sky reads its colours from
 * its material. The renderers are created in a headless world that is new for each test, so the
 * list counts start from zero.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Engine.Tests.Rendering;

public class MaterialTests
{
    private readonly HeadlessHost _host = new();

    private MeshRenderer Renderer(Material material) =>
        _host.World.CreateObject("box").AddComponent<MeshRenderer>(r => r.SharedMaterial = material);

    [Fact]
    public void WritingARenderersColourLeavesSiblingsAndTheSharedMaterialAlone()
    {
        var shared = new Material("Floor", Color.Gray);
        var first = Renderer(shared);
        var second = Renderer(shared);

        first.Color = Color.Red;
        // Taken between two colour writes, so the later identity check shows that the second write
        // reused this instance and did not make another.
        var own = first.Material;
        first.Color = Color.Blue;

        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(Color.Gray, second.Color);
        Assert.Same(shared, second.SharedMaterial);
        Assert.Equal(Color.Blue, first.Color);
        // Once a renderer has its own instance, SharedMaterial returns that one.
        Assert.Same(own, first.SharedMaterial);
        Assert.NotSame(shared, own);

        // A changed shared material still reaches every renderer without its own instance.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, second.Color);
        Assert.Equal(Color.Blue, first.Color);

        // Assigning a shared material drops the renderer's own instance and the blue with it.
        first.SharedMaterial = shared;
        Assert.False(first.HasOwnMaterial);
        Assert.Equal(Color.Green, first.Color);
    }

    [Fact]
    public void EnabledRenderersAreListedForTheHost()
    {
        var renderer = Renderer(new Material("m", Color.White));
        Assert.Equal(1, _host.World.Render.Renderers.Count);
        renderer.Enabled = false;
        Assert.Equal(0, _host.World.Render.Renderers.Count);
        // Enabled again first, so that the destruction is what empties the list in the last check.
        renderer.Enabled = true;
        renderer.SceneObject.Destroy();
        // The removal is checked only after a frame has run.
        _host.Step();
        Assert.Equal(0, _host.World.Render.Renderers.Count);
    }

    [Fact]
    public void SkyTakesItsGradientFromTheSkyMaterial()
    {
        var sky = new Material("Dusk", Color.Blue, Color.Red);
        _host.World.Render.SkyMaterial = sky;
        // Changed after being assigned, so the sky has to read the material's present colour. The
        // second constructor colour is the bottom of the gradient.
        sky.Color = Color.Black;
        Assert.Equal(Color.Black, _host.World.Render.SkyTopColor);
        Assert.Equal(Color.Red, _host.World.Render.SkyBottomColor);
    }
}
