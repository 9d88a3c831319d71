using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Game.Tests;

/// <summary>A headless world with its own data folder and a log the test can read.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(ulong seed = 1)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "orvanta-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Seed = seed });
        Runtime.Logs.Attach(Log);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryLogSink Log { get; } = new();

    public string DataFolder { get; }

    public IReadOnlyList<string> Lines(LogLevel level) => Log.TextsAt(level);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Builds objects the way a scene does: creation hooks run once every field is set.</summary>
    public void Build(Action build)
    {
        var name = "TestScene" + (++_scenes).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
    }

    private int _scenes;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
