namespace Orvanta.Engine.Input;

/// <summary>A named action's bindings and its state in the current frame.</summary>
internal sealed class InputAction(string name, InputBinding[] bindings)
{
    public string Name { get; } = name;

    public InputBinding[] Bindings { get; set; } = bindings;

    /// <summary>The action held or let go without a device: by a stand-in player or a recorded run.</summary>
    public ButtonLatch Driven;

    public bool Held { get; set; }

    public bool Down { get; set; }

    public bool Up { get; set; }
}
