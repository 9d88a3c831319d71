namespace Orvanta.Engine.Hosting;

/// <summary>How a world is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Rethrow an exception thrown by a component hook (tests, tools) instead of logging it and going on (the game).</summary>
    public bool ThrowOnHookFailure { get; init; } = true;

    /// <summary>The player's data folder; null takes the user's data home.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the one random source; null seeds from entropy.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Report the network as not reachable, whatever the machine says.</summary>
    public bool Offline { get; init; }

    /// <summary>Whether the machine has a network; null asks the machine's interfaces. Tests pin it.</summary>
    public Func<bool>? NetworkProbe { get; init; }

    /// <summary>The wall clock for what follows the calendar (the day of a daily challenge); tests set the date.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Open web links in the desktop's browser; off, they are only logged (headless and scripted runs, tests).</summary>
    public bool OpensLinks { get; init; }

    public string Version { get; init; } = typeof(RuntimeOptions).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}
