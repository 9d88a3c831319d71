using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Audio;

/// <summary>The ears of the scene: spatial sounds fade with their distance from the first enabled listener.</summary>
public sealed class SoundListener : Behaviour
{
    [RuntimeOnly]
    private SoundRegistry? _registry;

    protected internal override void OnEnabled()
    {
        _registry = Runtime.Require().Audio;
        _registry.AddListener(this);
    }

    protected internal override void OnDisabled()
    {
        _registry?.RemoveListener(this);
        _registry = null;
    }
}
