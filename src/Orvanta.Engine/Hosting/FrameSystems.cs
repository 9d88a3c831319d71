namespace Orvanta.Engine.Hosting;

/// <summary>The engine systems of each frame phase, run in the order they were added.</summary>
internal sealed class FrameSystems
{
    private readonly List<IFrameSystem>[] _byPhase;

    public FrameSystems()
    {
        _byPhase = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _byPhase.Length; i++)
        {
            _byPhase[i] = [];
        }
    }

    public void Add(FramePhase phase, IFrameSystem system) => _byPhase[(int)phase].Add(system);

    public void Run(FramePhase phase, Runtime runtime)
    {
        var systems = _byPhase[(int)phase];
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunPhase(runtime);
        }
    }
}
