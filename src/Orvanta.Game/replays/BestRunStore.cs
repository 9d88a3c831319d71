using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;

namespace Orvanta.Game.Replays;

/// <summary>
/// Keeps the best crashed run of each vehicle as a replay in the data folder, for the ghost:
/// a run that beats the kept one replaces it at game over. A kept file that cannot be used
/// (damaged, cut short, another game version) is left alone with one log line, and no ghost flies.
/// </summary>
public class BestRunStore : Behaviour
{
    public const string FolderName = "replays";

    private readonly Dictionary<int, Replay?> _best = [];
    private RunRecorder? _recorder;

    public static string PathFor(string dataFolder, int vehicle) =>
        Path.Combine(dataFolder, FolderName, "best-vehicle-" + vehicle.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");

    /// <summary>The kept best run of <paramref name="vehicle"/>, read from the data folder once; null when there is none to use.</summary>
    public Replay? Best(int vehicle)
    {
        if (!_best.TryGetValue(vehicle, out var best))
        {
            best = Load(vehicle);
            _best[vehicle] = best;
        }
        return best;
    }

    protected override void OnFirstFrame()
    {
        _recorder = GetComponent<RunRecorder>();
        if (_recorder != null)
        {
            _recorder.RunEnded += Keep;
        }
    }

    protected override void OnDestroyed()
    {
        if (_recorder != null)
        {
            _recorder.RunEnded -= Keep;
        }
    }

    private Replay? Load(int vehicle)
    {
        var world = Runtime.Require();
        var path = PathFor(world.Application.DataFolder, vehicle);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return ReplayFile.Load(path, world.Application.Version);
        }
        catch (ReplayException ex)
        {
            world.Logs.Warning("No ghost for this vehicle: " + ex.Message);
            return null;
        }
    }

    private void Keep(Replay run)
    {
        // A run played back from a file is not the player's own.
        if (!run.Ended || run.Track.Count == 0 || GetComponent<ReplayPlayer>() != null)
        {
            return;
        }
        var best = Best(run.Vehicle);
        if (best != null && run.Distance <= best.Distance)
        {
            return;
        }
        _best[run.Vehicle] = run;
        var world = Runtime.Require();
        var path = PathFor(world.Application.DataFolder, run.Vehicle);
        var log = world.Logs;
        // Written off the frame thread: a long run's replay takes milliseconds to write and flush.
        FileWriteQueue.Enqueue(() => Save(run, path, log), log);
    }

    private static void Save(Replay run, string path, DebugConsole log)
    {
        try
        {
            ReplayFile.Save(run, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The best run cannot be kept in {path}: {ex.Message}");
        }
    }
}
