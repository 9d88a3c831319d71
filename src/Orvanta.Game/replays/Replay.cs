namespace Orvanta.Game.Replays;

/// <summary>
/// A recorded run: what it needs to be played again exactly (the game version, the run's seed,
/// the vehicle, how it started, the length of each frame and every change of the input by frame)
/// and what it claims (distance, coins), plus the vehicle's path for a ghost. Frames count from
/// the run's first frame, the one on which it was started.
/// </summary>
public sealed record Replay
{
    public const int CurrentFormat = 1;

    /// <summary>The input name of the pointer's left button in <see cref="Inputs"/>.</summary>
    public const string PointerAction = "Pointer";

    /// <summary>The vehicle's path is kept every this many frames.</summary>
    public const int TrackEvery = 2;

    public required string Version { get; init; }

    public required ulong Seed { get; init; }

    public required int Vehicle { get; init; }

    /// <summary>The UTC day (yyyy-MM-dd) of a daily challenge run; null for any other run.</summary>
    public string? Daily { get; init; }

    public RunStartKind Start { get; init; }

    /// <summary>True when the run was started by the pointer (a click), false when by an action (a key, a pad, the autopilot).</summary>
    public bool StartedByPointer { get; init; }

    /// <summary>The frame of the world on which the run started; a replay starts no earlier.</summary>
    public long StartFrame { get; init; }

    /// <summary>Frames in the run, the first and the last included.</summary>
    public int Frames { get; init; }

    /// <summary>True when the run ended in a crash, false when it was stopped while flying.</summary>
    public bool Ended { get; init; }

    public int Distance { get; init; }

    public int Coins { get; init; }

    public IReadOnlyList<ReplayInput> Inputs { get; init; } = [];

    /// <summary>(first frame, ticks) pairs: from that frame on each frame lasts that many clock ticks.</summary>
    public IReadOnlyList<(int Frame, long Ticks)> FrameTicks { get; init; } = [];

    /// <summary>x, y and tilt in degrees of the vehicle every <see cref="TrackEvery"/> frames, while it flew.</summary>
    public IReadOnlyList<float> Track { get; init; } = [];
}
