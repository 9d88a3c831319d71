/*
 * Tells whether a queued contact event starts or ends a touching pair.
 */
namespace Orvanta.Engine.Physics;

internal enum ContactPhase
{
    Begin,
    End,
}
