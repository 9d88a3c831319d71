using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// The fixed physics steps a frame owes: for each, the behaviours' physics-step hooks and then
/// every simulation, in the order they were added. The clock decides how many steps are due.
/// </summary>
internal sealed class PhysicsStepper(GameClock clock, FrameHooks hooks)
{
    private readonly List<IPhysicsSimulation> _simulations = [];

    public void Add(IPhysicsSimulation simulation) => _simulations.Add(simulation);

    public void Run()
    {
        var step = clock.FixedStep;
        for (var steps = 0; clock.TakeStep(steps); steps++)
        {
            clock.InPhysicsStep = true;
            try
            {
                hooks.RunPhysicsStep();
                for (var i = 0; i < _simulations.Count; i++)
                {
                    _simulations[i].Simulate(step);
                }
            }
            finally
            {
                clock.InPhysicsStep = false;
            }
        }
    }
}
