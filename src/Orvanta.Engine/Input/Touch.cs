using System.Numerics;

namespace Orvanta.Engine.Input;

/// <summary>One finger as seen during the current frame, position in canvas units.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchStage Phase);
