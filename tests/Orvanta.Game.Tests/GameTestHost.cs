using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.Tests;

/// <summary>A headless world with its own data folder and a log the test can read.</summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="seed">Seed of the one random source.</param>
    /// <param name="networkProbe">Whether the machine has a network; the real machine's answer when absent.</param>
    /// <param name="wallClock">The calendar's clock; the real one when absent.</param>
    /// <param name="dataFolder">An existing data folder to start on, as the next start of the game would; the caller deletes it. A fresh one when absent.</param>
    public GameTestHost(ulong seed = 1, Func<bool>? networkProbe = null, TimeProvider? wallClock = null, string? dataFolder = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "orvanta-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = DataFolder, Seed = seed, NetworkProbe = networkProbe, WallClock = wallClock ?? TimeProvider.System });
        Runtime.Logs.Attach(Log);
        GameControls.Bind(Runtime);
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

    private readonly bool _ownsFolder;
    private int _scenes;

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder)
        {
            return;
        }
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
