using System.Reflection;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;

namespace Orvanta.RunVerification;

/// <summary>
/// Checks a reported run by flying its replay again, headless, and comparing the distance it
/// reaches with the one it reports. Everything crossing in or out is a plain runtime type, so a
/// caller can load this library and the game into a context of its own (the game keeps its world
/// in statics, one world at a time per context) and call <see cref="Check"/> through a delegate.
/// </summary>
public static class RunCheck
{
    /// <summary>The game version whose runs this library checks, as the game writes it into its replays.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>
    /// Checks the replay in <paramref name="replay"/>: no more than <paramref name="maxFrames"/>
    /// frames and <paramref name="maxSeconds"/> seconds of game time are flown.
    /// </summary>
    /// <returns>The verdict (a <see cref="RunVerdict"/>), the distance the replay reports, the distance flown (0 when not flown), its daily-challenge day or null, and a reason a player can read.</returns>
    public static (int Verdict, int Reported, int Flown, string? Daily, string Message) Check(byte[] replay, int maxFrames, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay run;
        try
        {
            run = ReplayFile.Parse(replay, "the replay");
        }
        catch (ReplayException ex)
        {
            return (Verdict(RunVerdict.Malformed), 0, 0, null, ex.Message);
        }
        if (!string.Equals(run.Version, Version, StringComparison.Ordinal))
        {
            return (Verdict(RunVerdict.OtherVersion), run.Distance, 0, run.Daily,
                $"the replay was recorded by Orvanta {run.Version}; this server checks runs of Orvanta {Version}, which flies differently.");
        }
        if (run.Vehicle >= VehicleCatalog.Vehicles.Count)
        {
            return (Verdict(RunVerdict.Malformed), run.Distance, 0, run.Daily, $"the replay: vehicle {run.Vehicle} does not exist.");
        }
        var seconds = GameSeconds(run);
        if (run.Frames > maxFrames || seconds > maxSeconds)
        {
            return (Verdict(RunVerdict.TooLong), run.Distance, 0, run.Daily,
                $"the replay lasts {run.Frames} frames ({seconds:0} s); runs are checked up to {maxFrames} frames and {maxSeconds:0} s.");
        }
        if (run.Daily is { } day && DailyChallenge.SeedFor(DateOnly.ParseExact(day, DailyChallenge.DateFormat, System.Globalization.CultureInfo.InvariantCulture)) != run.Seed)
        {
            return (Verdict(RunVerdict.NotTheDailyCave), run.Distance, 0, run.Daily, $"the replay claims the daily cave of {day} but was flown in another cave.");
        }
        // The run's course follows from its seed and input alone, so it is flown from the first frame the scene allows, not after the client's idle frames.
        var outcome = ReplaySimulation.Run(run with { StartFrame = 0 });
        return outcome.Distance == run.Distance
            ? (Verdict(RunVerdict.Verified), run.Distance, outcome.Distance, run.Daily, $"the replay flies the {run.Distance} m it reports.")
            : (Verdict(RunVerdict.DistanceMismatch), run.Distance, outcome.Distance, run.Daily,
                $"played again, the run ends at {outcome.Distance} m, not at the {run.Distance} m it reports.");
    }

    private static int Verdict(RunVerdict verdict) => (int)verdict;

    private static double GameSeconds(Replay run)
    {
        var ticks = 0.0;
        var changes = run.FrameTicks;
        for (var i = 0; i < changes.Count; i++)
        {
            var until = i + 1 < changes.Count ? changes[i + 1].Frame : run.Frames;
            ticks += (double)changes[i].Ticks * (until - changes[i].Frame);
        }
        return ticks / Engine.Timing.GameClock.TicksPerSecond;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(RunCheck).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
