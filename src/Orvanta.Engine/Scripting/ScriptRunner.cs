using System.Globalization;
using System.Numerics;
using System.Text;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// Plays a script into a world frame by frame. The host calls <see cref="BeforeFrame"/> before
/// each frame of 1/60 s, where a device layer would write its state: the runner writes the
/// script's pointer, keys and typed characters into the world's input through the same calls the
/// window's devices use, so the game cannot tell a script from a player. Commands see the world
/// as the last frame left it. A click presses in one frame and releases in the next at the
/// element's centre; a key tap does the same with the key; typed text arrives one character a frame.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The exit code of a run stopped by its script.</summary>
    public const int FailureExitCode = 5;

    /// <summary>The frame length a script counts in.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly Runtime _world;
    private readonly Script _script;
    private readonly IScriptHost _host;
    private int _index;
    private bool _started;
    private int _phase;
    private int _frames;
    private Vector2 _target;
    private InputBinding _binding;

    public ScriptRunner(Runtime world, Script script, IScriptHost host)
    {
        _world = world;
        _script = script;
        _host = host;
    }

    /// <summary>True once every command has run, the script quit, or it failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the script stopped early ("file:line: command: reason"), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Runs commands until one needs the coming frame; call it before every frame.</summary>
    public void BeforeFrame()
    {
        while (!IsDone)
        {
            if (_index >= _script.Commands.Count)
            {
                IsDone = true;
                return;
            }
            var command = _script.Commands[_index];
            bool needsFrame;
            try
            {
                needsFrame = Run(command);
            }
            catch (ScriptException ex)
            {
                Failure = ex.Message;
                IsDone = true;
                return;
            }
            if (needsFrame)
            {
                return;
            }
            _index++;
            _started = false;
            _phase = 0;
        }
    }

    /// <summary>Works on one command; true when it needs the coming frame, false when it is finished.</summary>
    private bool Run(in ScriptCommand command)
    {
        var input = _world.UserInput;
        var first = !_started;
        _started = true;
        switch (command.Kind)
        {
            case ScriptCommandKind.Wait:
                if (first)
                {
                    _frames = Frames(command.Seconds);
                }
                return _frames-- > 0;
            case ScriptCommandKind.WaitFor:
                return !Found(command, first);
            case ScriptCommandKind.Click:
                switch (_phase)
                {
                    case 0:
                        if (!Found(command, first))
                        {
                            return true;
                        }
                        input.SetPointer(_target, leftDown: true);
                        _phase = 1;
                        return true;
                    case 1:
                        input.SetPointer(_target, leftDown: false);
                        _phase = 2;
                        return true;
                    default:
                        return false;
                }
            case ScriptCommandKind.Key:
                switch (_phase++)
                {
                    case 0:
                        input.SetKey(command.Key, true);
                        return true;
                    case 1:
                        input.SetKey(command.Key, false);
                        return true;
                    default:
                        return false;
                }
            case ScriptCommandKind.Type:
                return TypeNext(command, first);
            case ScriptCommandKind.Press:
                SetControl(Binding(command), true);
                return false;
            case ScriptCommandKind.Release:
                SetControl(Binding(command), false);
                return false;
            case ScriptCommandKind.Hold:
                if (first)
                {
                    _binding = Binding(command);
                    _frames = Frames(command.Seconds);
                    SetControl(_binding, true);
                }
                if (_frames-- > 0)
                {
                    return true;
                }
                SetControl(_binding, false);
                return false;
            case ScriptCommandKind.Autopilot:
                _host.SetAutopilot(command.On);
                return false;
            case ScriptCommandKind.Screenshot:
                var refused = _host.SaveScreenshot(command.Argument);
                return refused is null ? false : throw Fail(command, refused);
            case ScriptCommandKind.UIDump:
                WriteDump(command);
                return false;
            default:
                IsDone = true;
                _world.Application.Quit();
                return false;
        }
    }

    /// <summary>Whole frames for a span of seconds; 1 s is 60 frames.</summary>
    public static int Frames(float seconds) => (int)MathF.Ceiling((seconds / FrameTime) - 1e-3f);

    private bool Found(in ScriptCommand command, bool first)
    {
        if (first)
        {
            _frames = Frames(command.Seconds);
        }
        if (UIElementScan.TryFindInteractive(_world, command.Argument, out _target))
        {
            return true;
        }
        if (_frames-- <= 0)
        {
            throw Fail(command, string.Create(CultureInfo.InvariantCulture,
                $"no active, visible, interactive element named '{command.Argument}' within {command.Seconds:0.###} s; interactive elements on screen: {UIElementScan.InteractiveNames(_world)}"));
        }
        return false;
    }

    private bool TypeNext(in ScriptCommand command, bool first)
    {
        if (first && _world.UI.Selected is not TextEntry { IsFocused: true })
        {
            throw Fail(command, "no text input has the focus; click one first. Interactive elements on screen: " + UIElementScan.InteractiveNames(_world));
        }
        var text = command.Argument;
        if (_phase >= text.Length)
        {
            return false;
        }
        var status = Rune.DecodeFromUtf16(text.AsSpan(_phase), out _, out var length);
        // A lone surrogate half is passed on as it is, as a keyboard layer would deliver it.
        var units = status == System.Buffers.OperationStatus.Done ? length : 1;
        _world.UserInput.AddTextInput(text.AsSpan(_phase, units));
        _phase += units;
        return true;
    }

    private InputBinding Binding(in ScriptCommand command)
    {
        var input = _world.UserInput;
        if (!input.IsActionBound(command.Argument))
        {
            throw Fail(command, $"no input action named '{command.Argument}'");
        }
        var bindings = input.GetBindings(command.Argument);
        return bindings.Length != 0 ? bindings[0] : throw Fail(command, $"the input action '{command.Argument}' has no control bound to it");
    }

    /// <summary>Works the action's first control, as the device that owns it would.</summary>
    private void SetControl(InputBinding binding, bool down)
    {
        var input = _world.UserInput;
        switch (binding.Kind)
        {
            case InputBindingKind.Key:
                input.SetKey((Key)binding.Code, down);
                break;
            case InputBindingKind.Gamepad:
                input.SetGamepadButton((GamepadButton)binding.Code, down);
                break;
            default:
                input.SetPointerButton((PointerButton)binding.Code, down);
                break;
        }
    }

    private void WriteDump(in ScriptCommand command)
    {
        try
        {
            UIDump.WriteFile(_world, command.Argument);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Fail(command, "the UI dump cannot be written: " + ex.Message);
        }
    }

    private ScriptException Fail(in ScriptCommand command, string reason) =>
        new(ScriptException.Describe(_script.Source, command.Line, command.Text, reason));
}
