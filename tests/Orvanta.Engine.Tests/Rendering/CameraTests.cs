/*
 * Checks which camera counts as the main one and how an orthographic camera maps between world,
 * viewport and screen positions. Cameras are found through the running host, so the host field
 * must be created before any scene object. The conversion tests share one view rectangle, derived
 * from position, aspect and half height, so their numbers can be checked against each other.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Assert.Null(Camera.Main);
        // Stays enabled throughout, so only its tag keeps it from being chosen until the tag is
        // set further down.
        var untagged = new SceneObject("side").AddComponent<Camera>();
        Assert.Null(Camera.Main);

        var first = Tagged("first");
        var second = Tagged("second");
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // The tag is set long after the component was added, so Main must follow tag changes on
        // existing objects.
        untagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(untagged, Camera.Main);

        EngineObject.Destroy(untagged.SceneObject);
        _host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void DefaultsAreAnOrthographicWidescreenViewFiveUnitsHigh()
    {
        var camera = Tagged("main");
        Assert.True(camera.Orthographic);
        Assert.Equal(5f, camera.ViewHalfHeight);
        Assert.Equal(16f / 9f, camera.Aspect, 5);
    }

    [Fact]
    public void ViewBoundsAndConversionsAgree()
    {
        var camera = Tagged("main");
        camera.Transform.Position = new Vector3(10f, 2f, -10f);
        camera.Aspect = 2f;

        // Half height 5 times aspect 2 gives half width 10; around (10, 2) that spans x 0 to 20
        // and y -3 to 7.
        var view = camera.ViewBounds;
        Assert.Equal(new Vector2(0f, -3f), view.Min.AsVector2());
        Assert.Equal(new Vector2(20f, 7f), view.Max.AsVector2());
        // x = 0 lies exactly on the left edge, so edges count as inside.
        Assert.True(view.Contains(new Vector3(0f, 0f, 0f)));
        Assert.False(view.Contains(new Vector3(-0.01f, 0f, 0f)));

        Assert.Equal(new Vector2(0f, 0f), camera.WorldToViewport(new Vector3(0f, -3f, 5f)));
        Assert.Equal(new Vector2(1f, 1f), camera.WorldToViewport(new Vector3(20f, 7f, 0f)));
        // (15 - 0) / 20 = 0.75 and (2 + 3) / 10 = 0.5; the inverse below gives 0.25 * 20 = 5 and
        // -3 + 0.75 * 10 = 4.5.
        Assert.Equal(new Vector2(0.75f, 0.5f), camera.WorldToViewport(new Vector3(15f, 2f, 0f)));
        Assert.Equal(new Vector3(5f, 4.5f, 0f), camera.ViewportToWorld(new Vector2(0.25f, 0.75f)));

        // Screens count pixels from the top-left, y down.
        Assert.Equal(new Vector2(0f, 0f), camera.WorldToScreen(new Vector3(0f, 7f, 0f), 800f, 400f));
        Assert.Equal(new Vector3(20f, -3f, 0f), camera.ScreenToWorld(new Vector2(800f, 400f), 800f, 400f));
    }

    [Fact]
    public void ViewGrowsWithTheOrthographicSize()
    {
        var camera = Tagged("main");
        camera.Aspect = 1.5f;
        camera.ViewHalfHeight = 4f;

        // Width is 2 * 4 * 1.5 = 12. The depth is float.MaxValue, so z does not narrow the view.
        Assert.Equal(new Vector3(12f, 8f, float.MaxValue), camera.ViewBounds.Size);
    }

    private static Camera Tagged(string name)
    {
        var sceneObject = new SceneObject(name) { Tag = Camera.MainCameraTag };
        return sceneObject.AddComponent<Camera>();
    }
}
