/*
 * Checks how pointer input finds a widget and which handlers then hear it. A test lays out panels
 * on a canvas, attaches logs, drives the mouse or touches through the scene, and compares the
 * shared journal with the exact expected order. Hit tests and hover queries on the UI are checked
 * beside the journal where the widget hit differs from the one that handles the event.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so journals and widgets do not
    /// carry over.
    /// </summary>
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheTopmostWidgetTakesThePressLaterSiblingsAndChildrenFirst()
    {
        var canvas = _scene.MakeCanvas();
        var back = _scene.Add<Panel>(canvas, "back", 0f, 0f, 400f, 400f);
        var front = _scene.Add<Panel>(canvas, "front", 100f, 100f, 100f, 100f);
        var child = _scene.Add<Panel>(back, "child", 300f, 300f, 50f, 50f);
        _scene.Log(back, "back");
        _scene.Log(front, "front");
        _scene.Log(child, "child");

        // The point (150,150) lies in both back and front, and front wins as the later sibling. At
        // (320,320) the child wins over its parent back.
        _scene.Click(150f, 150f);
        _scene.Click(320f, 320f);
        _scene.Click(50f, 50f);

        // Moving from front to child enters the child before its parent. The last click logs no
        // second "back:enter", because back already counted as hovered while the pointer was on
        // its child.
        Assert.Equal(
            ["front:enter", "front:down", "front:up", "front:click",
             "front:exit", "child:enter", "back:enter", "child:down", "child:up", "child:click",
             "child:exit", "back:down", "back:up", "back:click"],
            _scene.Journal);
    }

    [Fact]
    public void HandlersBubbleToTheNearestAncestorAndLabelsDoNotBlock()
    {
        var canvas = _scene.MakeCanvas();
        var zone = _scene.Add<Panel>(canvas, "zone", 0f, 0f, 300f, 300f);
        var inner = _scene.Add<Image>(zone, "inner", 0f, 0f, 100f, 100f);
        _scene.Add<Text>(zone, "label", 200f, 200f, 100f, 100f);
        _scene.Log(zone, "zone");

        // The image under (50,50) has no handler, so the press climbs to zone, while the hovered
        // object is still the image itself.
        _scene.Press(50f, 50f);

        Assert.Equal(["zone:enter", "zone:down"], _scene.Journal);
        Assert.Same(inner.SceneObject, _scene.UI.GetHoveredObject(InputState.MousePointerId));
        // The label covers (250,250), yet the hit falls through to zone because text is not a
        // pointer target here.
        Assert.Same(zone.SceneObject, _scene.UI.HitTest(new Vector2(250f, 250f)));
    }

    /// <summary>
    /// Not blocking lets the press reach back. Blocking without being interactable still stops the
    /// ray at front, so neither panel hears the press.
    /// </summary>
    [Theory]
    [InlineData(false, true, "back")]
    [InlineData(true, false, "")]
    [InlineData(true, true, "front")]
    public void GroupsPassTheRayThroughOrSwallowIt(bool blocksRaycasts, bool interactable, string expectedDown)
    {
        var canvas = _scene.MakeCanvas();
        var back = _scene.Add<Panel>(canvas, "back", 0f, 0f, 200f, 200f);
        var front = _scene.Add<Panel>(canvas, "front", 0f, 0f, 200f, 200f);
        var group = front.SceneObject.AddComponent<PanelGroup>();
        group.BlocksPointer = blocksRaycasts;
        group.Interactable = interactable;
        // Full transparency must not affect the hit: the last case still expects front to take the
        // press.
        group.Alpha = 0f;
        _scene.Log(back, "back");
        _scene.Log(front, "front");

        _scene.Press(100f, 100f);

        // Only presses are compared, which leaves hover lines out of the rule under test. The
        // pointer counts as over a widget in all three cases, even when the press is swallowed.
        var downs = _scene.Journal.Where(line => line.EndsWith(":down", StringComparison.Ordinal)).ToList();
        Assert.Equal(expectedDown.Length == 0 ? [] : [expectedDown + ":down"], downs);
        Assert.True(_scene.UI.IsPointerOverWidget());
    }

    [Fact]
    public void AHigherSortOrderCanvasIsHitFirstWhateverItsCreationOrder()
    {
        // The higher canvas is created first, so creation order alone would put bottom in front.
        // The Canvases list runs the other way from hit testing, lowest sort order first.
        var top = _scene.MakeCanvas("top", sortOrder: 5);
        var bottom = _scene.MakeCanvas("bottom", sortOrder: 0);
        _scene.Log(_scene.Add<Panel>(top, "a", 0f, 0f, 100f, 100f), "top");
        _scene.Log(_scene.Add<Panel>(bottom, "b", 0f, 0f, 100f, 100f), "bottom");

        _scene.Press(50f, 50f);

        Assert.Equal(["top:enter", "top:down"], _scene.Journal);
        Assert.Equal([bottom, top], _scene.UI.Canvases);
    }

    [Fact]
    public void AClickNeedsDownAndUpOnTheSameTargetButTheUpAlwaysReturnsToThePressedOne()
    {
        var canvas = _scene.MakeCanvas();
        _scene.Log(_scene.Add<Panel>(canvas, "a", 0f, 0f, 100f, 100f), "a");
        _scene.Log(_scene.Add<Panel>(canvas, "b", 200f, 0f, 100f, 100f), "b");

        // The first release happens over b but is delivered to a, and neither gets a click. The
        // second press starts on b and ends over empty space, so b hears the release without a
        // click.
        _scene.Press(50f, 50f);
        _scene.MoveTo(250f, 50f);
        _scene.Release(250f, 50f);
        _scene.Press(250f, 50f);
        _scene.MoveTo(500f, 500f);
        _scene.Release(500f, 500f);

        Assert.Equal(
            ["a:enter", "a:down", "a:exit", "b:enter", "a:up", "b:down", "b:exit", "b:up"],
            _scene.Journal);
    }

    [Fact]
    public void DraggingPastTheThresholdCancelsTheClick()
    {
        var canvas = _scene.MakeCanvas();
        var button = _scene.Add<Button>(canvas, "button", 0f, 0f, 200f, 200f);
        var clicks = 0;
        button.Clicked += () => clicks++;
        var list = button.SceneObject.AddComponent<DragLog>();

        // A move of 5 stays under the drag threshold and still clicks, while the later move of 30
        // passes it and leaves the count at 1.
        _scene.Press(10f, 10f);
        _scene.MoveTo(10f, 15f);
        _scene.Release(10f, 15f);
        Assert.Equal(1, clicks);

        _scene.Press(10f, 10f);
        _scene.MoveTo(10f, 40f);
        _scene.Release(10f, 40f);
        Assert.Equal(1, clicks);
        // Drag calls arrive below the threshold too, with IsDragging false. The jump from y 15
        // back to 10 adds no entry, since no button is held then.
        Assert.Equal([5f, 30f], list.Deltas);
        Assert.Equal([false, true], list.Dragging);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillClicks()
    {
        var canvas = _scene.MakeCanvas();
        var button = _scene.Add<Button>(canvas, "button", 0f, 0f, 100f, 100f);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        // Both button changes are queued before a frame runs, so routing that looked only at the
        // latest button state would miss the press.
        _scene.UserInput.SetPointer(new Vector2(50f, 50f), leftDown: true);
        _scene.UserInput.SetPointer(new Vector2(50f, 50f), leftDown: false);
        _scene.Host.StepFrames(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EnterAndExitFollowTheHierarchy()
    {
        var canvas = _scene.MakeCanvas();
        var parent = _scene.Add<Panel>(canvas, "parent", 0f, 0f, 300f, 300f);
        var child = _scene.Add<Panel>(parent, "child", 0f, 0f, 100f, 100f);
        _scene.Log(parent, "parent");
        _scene.Log(child, "child");

        // Entering the child does not exit the parent, moving within the child logs nothing, and
        // returning to the parent's own area does not enter it again.
        _scene.MoveTo(200f, 200f);
        _scene.MoveTo(50f, 50f);
        _scene.MoveTo(60f, 60f);
        _scene.MoveTo(200f, 200f);
        _scene.MoveTo(900f, 900f);

        Assert.Equal(["parent:enter", "child:enter", "child:exit", "parent:exit"], _scene.Journal);
    }

    [Fact]
    public void PointerOverWidgetTracksTheMouseAndEachTouch()
    {
        var canvas = _scene.MakeCanvas();
        var zone = _scene.Log(_scene.Add<Panel>(canvas, "zone", 0f, 0f, 100f, 100f), "zone");
        _scene.Add<Text>(canvas, "label", 500f, 500f, 100f, 100f);

        _scene.MoveTo(50f, 50f);
        Assert.True(_scene.UI.IsPointerOverWidget());
        _scene.MoveTo(550f, 550f);
        Assert.False(_scene.UI.IsPointerOverWidget());

        // A touch has no hover before contact, so its start produces both enter and down. Its end
        // produces up, click and exit, after which id 7 is no longer over anything.
        _scene.UserInput.AddTouch(7, new Vector2(20f, 20f), TouchStage.Started);
        _scene.Host.Step();
        Assert.True(_scene.UI.IsPointerOverWidget(7));
        Assert.False(_scene.UI.IsPointerOverWidget(8));
        Assert.Equal(7, zone.LastPointerId);
        _scene.UserInput.AddTouch(7, new Vector2(20f, 20f), TouchStage.Finished);
        _scene.Host.Step();
        Assert.False(_scene.UI.IsPointerOverWidget(7));
        Assert.Equal(["zone:enter", "zone:exit", "zone:enter", "zone:down", "zone:up", "zone:click", "zone:exit"], _scene.Journal);
    }

    [Fact]
    public void TwoFingersPressTwoZonesIndependently()
    {
        var canvas = _scene.MakeCanvas();
        _scene.Log(_scene.Add<Panel>(canvas, "left", 0f, 0f, 100f, 100f), "left");
        _scene.Log(_scene.Add<Panel>(canvas, "right", 200f, 0f, 100f, 100f), "right");

        _scene.UserInput.AddTouch(0, new Vector2(50f, 50f), TouchStage.Started);
        _scene.UserInput.AddTouch(1, new Vector2(250f, 50f), TouchStage.Started);
        _scene.Host.Step();
        // A dropped touch releases its target without a click. Finger 1 gets no lines in this step
        // because its press is tracked separately.
        _scene.UserInput.AddTouch(0, new Vector2(50f, 50f), TouchStage.Dropped);
        _scene.Host.Step();

        Assert.Equal(["left:enter", "left:down", "right:enter", "right:down", "left:up", "left:exit"], _scene.Journal);
    }

    [Fact]
    public void InactiveDisabledAndNonTargetWidgetsAreNotHit()
    {
        var canvas = _scene.MakeCanvas();
        var hidden = _scene.Add<Panel>(canvas, "hidden", 0f, 0f, 100f, 100f);
        hidden.SceneObject.SetActive(false);
        var disabled = _scene.Add<Panel>(canvas, "disabled", 0f, 0f, 100f, 100f);
        disabled.Enabled = false;
        var ghost = _scene.Add<Panel>(canvas, "ghost", 0f, 0f, 100f, 100f);
        ghost.TakesPointer = false;

        Assert.Null(_scene.UI.HitTest(new Vector2(50f, 50f)));
        // The hidden panel becomes active again, so only the disabled canvas keeps the second hit
        // test empty.
        canvas.Enabled = false;
        hidden.SceneObject.SetActive(true);
        Assert.Null(_scene.UI.HitTest(new Vector2(50f, 50f)));
    }

    [Fact]
    public void AFailingHandlerIsReportedAndRoutingGoesOn()
    {
        // The field's scene is replaced by a local one with other options. The test class disposes
        // the field again afterwards, so UiScene.Dispose has to accept a second call.
        _scene.Dispose();
        using var scene = new UiScene(new RuntimeOptions { ThrowOnHookFailure = false });
        var canvas = scene.MakeCanvas();
        var panel = scene.Add<Panel>(canvas, "panel", 0f, 0f, 100f, 100f);
        // Added before the log on the same panel, so the failure comes ahead of the log's own
        // handler. With ThrowOnHookFailure off, the exception goes to ErrorReported and the click
        // still completes.
        panel.SceneObject.AddComponent<Throwing>();
        scene.Log(panel, "panel");
        var errors = new List<string>();
        scene.Host.Runtime.ErrorReported += (message, _) => errors.Add(message);

        scene.Click(50f, 50f);

        Assert.Contains("panel:click", scene.Journal);
        Assert.Contains(errors, e => e.Contains("Throwing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The test looks for this type's name in the reported error, so renaming the class means
    /// changing that assertion too.
    /// </summary>
    private sealed class Throwing : Behaviour, IPressTarget
    {
        public void OnPress(PointerEvent pointer) => throw new InvalidOperationException("boom");
    }
}
