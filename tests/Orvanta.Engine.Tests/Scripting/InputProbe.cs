/*
 * Records what the runtime's input shows in a frame, so that tests can compare a script's effect
 * with exact frame numbers. ScriptRunnerTests puts it on a scene object before a script plays;
 * OnFrame then appends to Journal and raises HeldFrames, and the tests read both once the script
 * has ended.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Scripting;

/// <summary>Writes what the frame's input shows into a journal as "frame:what", and counts frames an action is held.</summary>
public sealed class InputProbe : Behaviour
{
    public List<string> Journal { get; } = [];

    public string Action { get; set; } = "Fly";

    public int HeldFrames { get; private set; }

    protected internal override void OnFrame()
    {
        var input = Runtime.Require().UserInput;
        var frame = Runtime.Require().GameTime.FrameCount;
        // Just these three keys are journalled, so a script that taps another key leaves no entry
        // here.
        foreach (var key in (ReadOnlySpan<Key>)[Key.Enter, Key.F11, Key.Space])
        {
            if (input.WasKeyPressed(key))
            {
                Journal.Add($"{frame}:{key} down");
            }
            if (input.WasKeyReleased(key))
            {
                Journal.Add($"{frame}:{key} up");
            }
        }
        if (input.WasPointerPressed(PointerButton.Left))
        {
            Journal.Add($"{frame}:pointer down at {input.PointerPosition.X},{input.PointerPosition.Y}");
        }
        if (input.WasPointerReleased(PointerButton.Left))
        {
            Journal.Add($"{frame}:pointer up at {input.PointerPosition.X},{input.PointerPosition.Y}");
        }
        if (input.TextInput.Length != 0)
        {
            Journal.Add($"{frame}:typed {input.TextInput.ToString()}");
        }
        // The bound check comes first, so an Action that has no binding is not counted and
        // IsActionHeld is not called for it.
        if (input.IsActionBound(Action) && input.IsActionHeld(Action))
        {
            HeldFrames++;
        }
    }
}
