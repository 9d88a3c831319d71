namespace Orvanta.Engine.Hosting;

/// <summary>A physics world advanced once per fixed step, after the components' physics-step hooks.</summary>
public interface IPhysicsSimulation
{
    void Simulate(float step);
}
