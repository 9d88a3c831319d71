/*
 * Gives components static access to the 2D physics of the running world. Each member looks up
 * Current and forwards its arguments unchanged, so gravity, the trigger setting and the ignored
 * layer pairs are stored in that world and not here. Argument checks and results are likewise the
 * world's.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Physics;

/// <summary>The running world's 2D physics, for components.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up on each use and not cached, so a call reaches whichever world is running at that
    /// moment and needs one to be running.
    /// </summary>
    private static Physics2DWorld Current => World.Require().Physics2D;

    public static Vector2 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = Layers.AllLayers) =>
        Current.Raycast(origin, direction, distance, layerMask);

    public static int OverlapBox(Vector2 center, Vector2 size, int layerMask, Collider2D[] results) =>
        Current.OverlapBox(center, size, layerMask, results);

    public static int OverlapCircle(Vector2 center, float radius, int layerMask, Collider2D[] results) =>
        Current.OverlapCircle(center, radius, layerMask, results);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllLayers) => Current.OverlapPoint(point, layerMask);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool IsTouching(Collider2D a, Collider2D b) => Current.IsTouching(a, b);
}
