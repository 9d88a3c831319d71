using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Game.World.Characters;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws the outline of every collider over the art, so what kills can be checked against what
/// is drawn: deadly outlines red, other triggers (pickups) amber, solid ones (the vehicle) cyan.
/// </summary>
public sealed class ColliderOverlay
{
    private static readonly Raylib_cs.Color Deadly = new(255, 64, 48, 255);
    private static readonly Raylib_cs.Color Trigger = new(255, 200, 40, 255);
    private static readonly Raylib_cs.Color Solid = new(60, 240, 255, 255);

    private readonly Vector2[] _points = new Vector2[64];

    /// <summary>Draws onto the screen the world renderer last drew, with lines <paramref name="thickness"/> pixels wide.</summary>
    public void Draw(Runtime world, WorldRenderer view, float thickness)
    {
        var colliders = world.Space2D.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var count = collider.CopyWorldOutline(_points);
            if (count < 2)
            {
                continue;
            }
            var color = !collider.IsTrigger ? Solid : collider.SceneObject.GetComponent<KillsPlayerOnTouch>() != null ? Deadly : Trigger;
            var previous = view.ToScreen(_points[count - 1]);
            for (var p = 0; p < count; p++)
            {
                var point = view.ToScreen(_points[p]);
                Raylib.DrawLineEx(previous, point, thickness, color);
                previous = point;
            }
        }
        Rlgl.DrawRenderBatchActive();
    }
}
