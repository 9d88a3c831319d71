/*
 * Pins down how UIRect turns anchors, pivot, offset and size into a rectangle, first as plain
 * arithmetic through Layout and then on live objects under a canvas. Table rows feed the theory;
 * the other tests build a small hierarchy and read WorldRect or LayoutRect. The last test covers
 * the rect a widget gets when it has none, and the numbers that setters refuse or clamp.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

public sealed class UIRectTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta. The pivot picks both the
    /// reference point within the anchor span and the point of the rectangle placed there. In the
    /// last row the width is 0.5 * 1000 + 10 = 510 and x is 100 + 250 + 5 = 355.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1000 x 500 parent at (100, 50)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(30f, 40f), new Rect(110f, 70f, 30f, 40f) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(500f, 250f, 200f, 100f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(50f, 50f), new Rect(1040f, 490f, 50f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100f, 50f, 1000f, 500f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), new Rect(110f, 70f, 980f, 460f) },
        { Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(0f, 80f), new Rect(100f, 80f, 1000f, 80f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 60f), new Rect(100f, 490f, 1000f, 60f) },
        { new(0.25f, 0f), new(0.75f, 1f), new(0f, 0f), new(5f, 0f), new(10f, 0f), new Rect(355f, 50f, 510f, 500f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotOffsetAndSizeGiveTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var parent = new Rect(100f, 50f, 1000f, 500f);

        Assert.Equal(expected, UIRect.Layout(parent, anchorMin, anchorMax, pivot, position, size));
    }

    [Fact]
    public void NestedRectanglesResolveAgainstTheCanvasWithTopLeftOriginAndYDown()
    {
        var canvas = _scene.MakeCanvas();
        canvas.ReferenceResolution = new Vector2(800f, 600f);
        var panel = canvas.SceneObject.CreateChild("panel").AddComponent<UIRect>();
        panel.Stretch();
        panel.SizeAdjust = new Vector2(-100f, -100f);
        var child = panel.SceneObject.CreateChild("child").AddComponent<UIRect>();
        child.Anchor = new Vector2(0f, 1f);
        child.Pivot = new Vector2(0f, 1f);
        child.AnchorOffset = new Vector2(10f, -10f);
        child.SizeAdjust = new Vector2(40f, 20f);

        Assert.Equal(new Rect(0f, 0f, 800f, 600f), canvas.SceneObject.AddComponent<UIRect>().WorldRect);
        Assert.Equal(new Rect(50f, 50f, 700f, 500f), panel.WorldRect);
        // The child's anchor is the panel's bottom-left corner, (50, 550). The offset moves it to
        // (60, 540), and pivot y = 1 puts the child's bottom edge there, so its top is 540 - 20 =
        // 520.
        Assert.Equal(new Rect(60f, 520f, 40f, 20f), child.WorldRect);
    }

    [Fact]
    public void ScaleShrinksTheRectangleAndItsChildrenAboutThePivot()
    {
        var canvas = _scene.MakeCanvas();
        var parent = _scene.Add<Panel>(canvas, "parent", 100f, 100f, 200f, 100f).Rect;
        parent.Pivot = new Vector2(0.5f, 0.5f);
        parent.AnchorOffset = new Vector2(200f, 150f);
        var child = parent.SceneObject.CreateChild("child").AddComponent<UIRect>();
        child.Stretch();
        parent.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);

        Assert.Equal(new Rect(100f, 100f, 200f, 100f), parent.LayoutRect);
        // Scaling keeps the pivot point (200, 150) in place: width 200 * 0.5 = 100 gives x = 200 -
        // 50, and height 100 * 2 = 200 gives y = 150 - 100. LayoutRect stays unscaled.
        Assert.Equal(new Rect(150f, 50f, 100f, 200f), parent.WorldRect);
        Assert.Equal(new Rect(150f, 50f, 100f, 200f), child.WorldRect);
    }

    [Fact]
    public void AWidgetWithoutARectGetsOneAndBadSizesAreRefused()
    {
        var sceneObject = new SceneObject("loose");
        var image = sceneObject.AddComponent<Image>();

        var rect = image.Rect;

        Assert.Same(sceneObject.GetComponent<UIRect>(), rect);
        // A zero width and a NaN throw, whereas a finite fill above the range is clamped to 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.MakeCanvas().ReferenceResolution = new Vector2(0f, 100f));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillFraction = float.NaN);
        image.FillFraction = 3f;
        Assert.Equal(1f, image.FillFraction);
    }
}
