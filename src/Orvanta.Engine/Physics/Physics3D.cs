/*
 * Gives components static access to the 3D physics of the running world, holding no state of its
 * own: each member looks up Current and forwards to it.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Physics;

/// <summary>The running world's 3D physics, for components.</summary>
public static class Physics3D
{
    /// <summary>
    /// Resolved anew on each use, so no reference to an earlier world is kept here.
    /// </summary>
    private static Physics3DWorld Current => World.Require().Physics3D;

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The return value says whether anything was hit, so check it before reading the hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float distance, int layerMask, out RaycastHit3D hit) =>
        Current.Raycast(origin, direction, distance, layerMask, out hit);

    public static int OverlapBox(Vector3 center, Vector3 size, int layerMask, Collider3D[] results) =>
        Current.OverlapBox(center, size, layerMask, results);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);
}
