/*
 * Tests sprite drawers: their world bounds and corners under pivot, scale and rotation, where
 * their size comes from, and how they are copied from templates. It also checks that a sprite
 * refuses a region that does not fit its texture. Geometry is read straight after setting the
 * transform, without stepping the host. AssertNear compares positions with a small tolerance,
 * because rotation brings rounding errors.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class SpriteDrawerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A 200×100 px region at 100 px per unit: 2 × 1 world units.
    public static TheoryData<float, float, float, float, float, bool, float, float, float, float> BoundsCases => new()
    {
        // pivot x, pivot y, scale x, scale y, rotation z, flip, expected min x, min y, max x, max y (object at 3, 1)
        { 0.5f, 0.5f, 1f, 1f, 0f, false, 2f, 0.5f, 4f, 1.5f },
        { 0.5f, 0.5f, 2f, 3f, 0f, false, 1f, -0.5f, 5f, 2.5f },
        { 0f, 0f, 1f, 1f, 0f, false, 3f, 1f, 5f, 2f },
        { 0f, 0f, -1f, 1f, 0f, false, 1f, 1f, 3f, 2f },
        { 0f, 0f, 1f, -2f, 0f, false, 3f, -1f, 5f, 1f },
        { 0f, 0f, 1f, 1f, 0f, true, 3f, 1f, 5f, 2f },
        { 0.5f, 0.5f, 1f, 1f, 90f, false, 2.5f, 0f, 3.5f, 2f },
    };

    /// <summary>
    /// The rows supply the ten parameters by position, so a row and this signature must change
    /// together. With pivot (0, 0) the 2 by 1 rectangle runs from x = 3 to 5; scale -1 turns it
    /// about the pivot to 1 to 3, while flipping mirrors only the picture and leaves 3 to 5. A 90
    /// degree turn makes it 1 wide and 2 high.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void BoundsFollowPivotScaleAndRotationButNotFlip(
        float pivotX, float pivotY, float scaleX, float scaleY, float rotation, bool flip,
        float minX, float minY, float maxX, float maxY)
    {
        var texture = new Texture("t", 256, 128);
        var sprite = new Sprite("s", texture, new Rect(10, 20, 200, 100), new Vector2(pivotX, pivotY));
        var sceneObject = new SceneObject("plane");
        sceneObject.Transform.Position = new Vector3(3f, 1f, 0f);
        sceneObject.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        sceneObject.Transform.Angles = new Vector3(0f, 0f, rotation);
        var renderer = sceneObject.AddComponent<SpriteDrawer>();
        renderer.Sprite = sprite;
        renderer.FlipX = flip;
        renderer.FlipY = flip;

        var bounds = renderer.Bounds;

        AssertNear(new Vector3(minX, minY, 0f), bounds.Min);
        AssertNear(new Vector3(maxX, maxY, 0f), bounds.Max);
    }

    [Fact]
    public void SizeComesFromTheSpriteUntilSetAndAfterReset()
    {
        var sprite = Sprite.FromTexture(new Texture("t", 50, 150), pixelsPerUnit: 50f);
        var renderer = new SceneObject("a").AddComponent<SpriteDrawer>();
        // With neither a sprite nor an explicit size there is nothing to measure, so the size is
        // zero rather than an error.
        Assert.Equal(Vector2.Zero, renderer.Size);

        renderer.Sprite = sprite;
        Assert.Equal(new Vector2(1f, 3f), renderer.Size);
        Assert.Equal(Color.White, renderer.Color);

        // An explicit size wins over the sprite's 1 by 3 until ResetSize drops it.
        renderer.Size = new Vector2(4f, 2f);
        Assert.Equal(new Vector2(4f, 2f), renderer.Bounds.Size.AsVector2());

        renderer.ResetSize();
        Assert.False(renderer.HasSizeOverride);
        Assert.Equal(new Vector2(1f, 3f), renderer.Bounds.Size.AsVector2());
    }

    [Fact]
    public void CornersRunCounterClockwiseFromTheLocalBottomLeft()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.Transform.Position = new Vector3(1f, 1f, 0f);
        sceneObject.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var renderer = sceneObject.AddComponent<SpriteDrawer>();
        renderer.Size = new Vector2(2f, 2f);
        // The method writes into the caller's buffer, which needs room for four corners.
        Span<Vector2> corners = stackalloc Vector2[4];

        renderer.GetWorldCorners(corners);

        // Mirrored in x: the local bottom-left lands on the right.
        AssertNear(new Vector3(2f, 0f, 0f), new Vector3(corners[0], 0f));
        // The order follows local space: bottom-left, bottom-right, top-right, top-left. A
        // negative x scale therefore makes the corners run clockwise in the world.
        AssertNear(new Vector3(0f, 0f, 0f), new Vector3(corners[1], 0f));
        AssertNear(new Vector3(0f, 2f, 0f), new Vector3(corners[2], 0f));
        AssertNear(new Vector3(2f, 2f, 0f), new Vector3(corners[3], 0f));
    }

    /// <summary>
    /// In turn: a negative start, a width of 300 beyond 256, rows 120 to 130 beyond 128, and an
    /// empty region.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 0, 300, 10)]
    [InlineData(0, 120, 10, 10)]
    [InlineData(0, 0, 0, 10)]
    public void SpriteRegionsOutsideTheTextureAreRefused(float x, float y, float width, float height)
    {
        var texture = new Texture("t", 256, 128);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", texture, new Rect(x, y, width, height), Vector2.Zero));
    }

    [Fact]
    public void TemplateCopiesShareTheSpriteAndRegisterOnTheirOwn()
    {
        var sprite = Sprite.FromTexture(new Texture("t", 8, 8));
        var template = SceneObject.CreateTemplate("coin");
        var original = template.AddComponent<SpriteDrawer>();
        original.Sprite = sprite;
        original.DrawOrder = 7;
        // A drawer on a template must stay out of the registry, or the template itself would be
        // drawn.
        Assert.Empty(_host.Runtime.Rendering.Renderers);

        var copy = SceneObject.Copy(template).GetComponent<SpriteDrawer>()!;

        // The copy refers to the same sprite object, so the texture is not duplicated.
        Assert.Same(sprite, copy.Sprite);
        Assert.Equal(7, copy.DrawOrder);
        Assert.Same(copy, Assert.Single(_host.Runtime.Rendering.Renderers));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN coordinate also fails here, since a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
    }
}
