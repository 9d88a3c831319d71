namespace Orvanta.Engine.Hosting;

/// <summary>How a world is set up.</summary>
public sealed record WorldOptions
{
    /// <summary>Rethrow an exception thrown by a component hook (tests, tools) instead of logging it and going on (the game).</summary>
    public bool ThrowOnHookFailure { get; init; } = true;
}
