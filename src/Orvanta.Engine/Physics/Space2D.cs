/*
 * Gives static access to the 2D physics world of the running game, holding no state of its own.
 * Each member fetches the world from the runtime and forwards its arguments unchanged, so settings
 * such as gravity live in that world and not here. A runtime must therefore be available before
 * any member is used.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Physics;

/// <summary>The running world's 2D physics, for components.</summary>
public static class Space2D
{
    /// <summary>
    /// Evaluated on each access and not cached, so a reference to an earlier run's world is never
    /// kept here.
    /// </summary>
    private static Physics2DWorld Current => Runtime.Require().Space2D;

    public static Vector2 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool RaysHitTriggers
    {
        get => Current.RaysHitTriggers;
        set => Current.RaysHitTriggers = value;
    }

    public static RayHit2D CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask = Layers.AllLayers) =>
        Current.CastRay(origin, direction, distance, layerMask);

    /// <summary>
    /// Both rays share the origin, distance and layer mask; only their directions differ.
    /// </summary>
    public static void CastRayPair(Vector2 origin, Vector2 directionA, Vector2 directionB, float distance, int layerMask, out RayHit2D hitA, out RayHit2D hitB) =>
        Current.CastRayPair(origin, directionA, directionB, distance, layerMask, out hitA, out hitB);

    /// <summary>
    /// The caller supplies the results array, so its length is the caller's choice.
    /// </summary>
    public static int FindInBox(Vector2 center, Vector2 size, int layerMask, Collider2D[] results) =>
        Current.FindInBox(center, size, layerMask, results);

    public static int FindInCircle(Vector2 center, float radius, int layerMask, Collider2D[] results) =>
        Current.FindInCircle(center, radius, layerMask, results);

    public static Collider2D? ColliderAt(Vector2 point, int layerMask = Layers.AllLayers) => Current.ColliderAt(point, layerMask);

    public static bool AreLayersIgnored(int layerA, int layerB) => Current.AreLayersIgnored(layerA, layerB);

    public static void SetLayersIgnored(int layerA, int layerB, bool ignore = true) => Current.SetLayersIgnored(layerA, layerB, ignore);

    public static bool AreTouching(Collider2D a, Collider2D b) => Current.AreTouching(a, b);
}
