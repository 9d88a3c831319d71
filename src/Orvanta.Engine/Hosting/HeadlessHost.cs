namespace Orvanta.Engine.Hosting;

/// <summary>Runs a world without a window, frame by frame; for tests, tools and benchmarks.</summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null) => Runtime = new Runtime(options);

    public Runtime Runtime { get; }

    public void Step(float deltaTime = DefaultFrameTime) => Runtime.RunFrame(deltaTime);

    /// <summary>One shown frame: the frames the world's <see cref="Runtime.FrameDriver"/> asks for, or one of <paramref name="deltaTime"/> without one.</summary>
    public void StepShown(float deltaTime = DefaultFrameTime)
    {
        if (Runtime.FrameDriver is not { } driver)
        {
            Runtime.RunFrame(deltaTime);
            return;
        }
        for (var i = Math.Max(1, driver.FramesPerShownFrame); i > 0; i--)
        {
            Runtime.RunFrame(driver.NextFrameTime);
        }
    }

    public void StepFrames(int frames, float deltaTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(deltaTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float deltaTime = DefaultFrameTime) =>
        StepFrames((int)MathF.Ceiling((seconds / deltaTime) - 1e-4f), deltaTime);

    public void Dispose() => Runtime.Dispose();
}
