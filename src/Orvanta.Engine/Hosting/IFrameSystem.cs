namespace Orvanta.Engine.Hosting;

/// <summary>An engine system that runs once per frame in its phase.</summary>
public interface IFrameSystem
{
    void RunPhase(Runtime world);
}
