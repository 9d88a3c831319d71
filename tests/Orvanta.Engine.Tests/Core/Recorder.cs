/*
 * Logs lifecycle and frame hooks as "label:hook" strings, so tests can compare call order;
 * physics-step and late-frame hooks are not recorded.
 */
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

/// <summary>Writes every lifecycle hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Assign one list to several recorders to interleave their entries; anything logged earlier
    /// stays in the old list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    public void Ping() => Journal.Add($"{Label}:ping");

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");

    protected internal override void OnFrame() => Journal.Add($"{Label}:frame");

    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}
