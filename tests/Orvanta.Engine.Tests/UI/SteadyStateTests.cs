/*
 * Checks that a warmed-up UI frame allocates no managed memory on the test thread. One scene holds
 * a panel with a counting handler, a button and a 100-row list. A local function feeds pointer,
 * key and touch input and steps the host, first to warm up and then between two readings of the
 * allocation counter.
 */
using System.Numerics;
using Orvanta.Engine.Input;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

public sealed class SteadyStateTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void RoutingAndLatchingAllocateNothingOnceWarm()
    {
        var canvas = _scene.MakeCanvas();
        var zone = _scene.Add<Panel>(canvas, "zone", 0f, 0f, 200f, 200f);
        var counter = zone.SceneObject.AddComponent<CountingHandler>();
        _scene.Add<Button>(canvas, "button", 300f, 0f, 200f, 200f);
        var list = _scene.Add<ScrollList>(canvas, "list", 600f, 0f, 200f, 200f);
        list.ItemTemplate = Objects.SceneObject.CreateTemplate("row");
        list.ItemCount = 100;

        void Frame(int i)
        {
            // The pointer visits x = 50, 300, 550 and 800 in turn: zone, button, the gap before
            // the list, and the list's right edge. Button, key and touch change with other
            // periods, so the combinations vary.
            var x = (i % 4) * 250f;
            _scene.UserInput.SetPointer(new Vector2(x + 50f, 50f + (i % 7)), leftDown: i % 3 == 0);
            _scene.UserInput.SetKey(Key.Space, i % 2 == 0);
            _scene.UserInput.AddTouch(1, new Vector2(50f, 50f), i % 5 == 0 ? TouchStage.Started : TouchStage.Finished);
            _scene.Host.Step();
            _ = _scene.UI.IsPointerOverWidget();
            _ = UserInput.IsActionHeld("MainAction");
        }

        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would prove little if no event had reached the handler. Calls counts both
        // loops.
        Assert.True(counter.Calls > 100);
    }

    private sealed class CountingHandler : Objects.Behaviour, IPressTarget, IReleaseTarget, IClickTarget, IHoverStartTarget, IHoverEndTarget
    {
        public int Calls { get; private set; }

        public void OnPress(PointerEvent pointer) => Calls++;

        public void OnRelease(PointerEvent pointer) => Calls++;

        public void OnClick(PointerEvent pointer) => Calls++;

        public void OnHoverStart(PointerEvent pointer) => Calls++;

        public void OnHoverEnd(PointerEvent pointer) => Calls++;
    }
}
