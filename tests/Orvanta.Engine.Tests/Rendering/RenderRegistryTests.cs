/*
 * Tests the registry that hands out the renderers to draw: which ones it leaves out, in what order
 * it returns the rest, and that a repeated query costs no allocation. Make adds sprite drawers to
 * new scene objects, and these reach the registry of the running host by themselves. Queries fill
 * a list owned by the caller.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void VisibleRenderersComeInSortingOrderWithTiesInCreationOrder()
    {
        var back = Make("back", 3);
        var sky = Make("sky", -1);
        var front = Make("front", 3);
        var mid = Make("mid", 0);
        Make("hidden", 0).Visible = false;
        Make("disabled", 0).Enabled = false;
        Make("inactive", 0).SceneObject.SetActive(false);
        EngineObject.Destroy(Make("destroyed", 0).SceneObject);
        // Runs a frame after Destroy before the registry is queried.
        _host.Step();

        var drawn = new List<Renderer>();
        _host.Runtime.Rendering.GetVisibleRenderers(drawn);

        // Draw orders -1, 0, 3, 3: back precedes front only because it was created first.
        Assert.Equal<Renderer>([sky, mid, back, front], drawn);
    }

    [Fact]
    public void ReenabledRenderersReturnAndRemovalKeepsTheOthers()
    {
        var a = Make("a", 0);
        var b = Make("b", 1);
        var c = Make("c", 2);
        // Leaving and rejoining must not cost a its place, and must not disturb c while b is out.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        a.SceneObject.SetActive(true);

        var drawn = new List<Renderer>();
        _host.Runtime.Rendering.GetVisibleRenderers(drawn);
        Assert.Equal<Renderer>([a, c], drawn);

        b.Enabled = true;
        // The list still holds two entries from the last query; getting three rather than five
        // shows that a query replaces the contents.
        _host.Runtime.Rendering.GetVisibleRenderers(drawn);
        Assert.Equal<Renderer>([a, b, c], drawn);
    }

    [Fact]
    public void CullingKeepsOnlyRenderersMeetingTheView()
    {
        var inside = Make("inside", 0);
        var outside = Make("outside", 0);
        outside.Transform.Position = new Vector3(50f, 0f, 0f);
        var drawn = new List<Renderer>();

        // The view reaches 5 units from the origin on each axis, so a unit sprite at x = 50 is
        // well outside.
        _host.Runtime.Rendering.GetVisibleRenderers(drawn, new Bounds(Vector3.Zero, new Vector3(10f, 10f, 10f)));

        Assert.Same(inside, Assert.Single(drawn));
    }

    [Fact]
    public void RepeatedQueriesIntoTheSameBufferAllocateNothing()
    {
        for (var i = 0; i < 200; i++)
        {
            Make("r" + i, i % 7);
        }
        var drawn = new List<Renderer>(256);
        var registry = _host.Runtime.Rendering;
        // A warm-up call, so that one-time costs such as JIT work and internal buffers fall
        // outside the measurement.
        registry.GetVisibleRenderers(drawn);

        // The counter covers only this thread, so other tests running in parallel do not affect
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        registry.GetVisibleRenderers(drawn);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(200, drawn.Count);
    }

    private static SpriteDrawer Make(string name, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteDrawer>();
        // Without a sprite the size would be zero; setting it gives the drawer an area.
        renderer.Size = Vector2.One;
        renderer.DrawOrder = order;
        return renderer;
    }
}
