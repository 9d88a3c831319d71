using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

/// <summary>Writes every lifecycle and per-frame hook into a shared journal; can act once from inside one hook.</summary>
public sealed class PhaseRecorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    /// <summary>The hook ("first", "step", "frame", "late") whose next call runs <see cref="Act"/>.</summary>
    public string? ActIn { get; set; }

    public Action? Act { get; set; }

    protected internal override void OnCreated() => Log("created");

    protected internal override void OnEnabled() => Log("enabled");

    protected internal override void OnFirstFrame() => Log("first");

    protected internal override void OnPhysicsStep() => Log("step");

    protected internal override void OnFrame() => Log("frame");

    protected internal override void OnLateFrame() => Log("late");

    protected internal override void OnDisabled() => Log("disabled");

    protected internal override void OnDestroyed() => Log("destroyed");

    private void Log(string hook)
    {
        Journal.Add($"{Label}:{hook}");
        if (hook == ActIn && Act is { } act)
        {
            Act = null;
            act();
        }
    }
}
