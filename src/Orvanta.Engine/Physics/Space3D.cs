/*
 * Forwards static calls to the 3D physics world of the running game, which is looked up anew on
 * each access. Gravity, trigger and layer settings are stored in that world, so nothing set here
 * outlives it through this class.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Physics;

/// <summary>The running world's 3D physics, for components.</summary>
public static class Space3D
{
    private static Physics3DWorld Current => Runtime.Require().Space3D;

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    public static bool RaysHitTriggers
    {
        get => Current.RaysHitTriggers;
        set => Current.RaysHitTriggers = value;
    }

    /// <summary>
    /// The mask has no default because the required out parameter follows it; pass Layers.AllLayers
    /// to leave no layer out.
    /// </summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, float distance, int layerMask, out RayHit3D hit) =>
        Current.CastRay(origin, direction, distance, layerMask, out hit);

    public static int FindInBox(Vector3 center, Vector3 size, int layerMask, Collider3D[] results) =>
        Current.FindInBox(center, size, layerMask, results);

    public static bool AreLayersIgnored(int layerA, int layerB) => Current.AreLayersIgnored(layerA, layerB);

    /// <summary>
    /// Omitting the last argument turns ignoring on; pass false to turn it off again.
    /// </summary>
    public static void SetLayersIgnored(int layerA, int layerB, bool ignore = true) => Current.SetLayersIgnored(layerA, layerB, ignore);
}
