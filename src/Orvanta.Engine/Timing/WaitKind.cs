/*
 * Selects how RoutineRunner tests a Wait; NextFrame must stay at zero, because Wait.NextFrame is
 * the default struct.
 */
namespace Orvanta.Engine.Timing;

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Routine,
}
