using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.World.Showroom;

/// <summary>
/// Lays the models out on the carousel: evenly round a circle seen in perspective (nearer models
/// larger, lower and drawn in front, farther ones smaller and dimmed) or one step apart on a line.
/// </summary>
public class SelectorEditor : Behaviour
{
    public Camera? MenuCamera;
    public Vector3 CameraOffset;
    public Vector3 CameraPosition;
    public Vector3 CameraRotation;
    public SelectorType Type = SelectorType.Circular;
    public float Radius = 5f;
    public float LinearX = 1f;
    public float LinearY;
    public float LinearZ;
    public Vector3 LinearVector = new(4f, 0f, 0f);
    public List<SceneObject> Items = [];
    public float angle;

    /// <summary>How much higher on screen the farthest point of the circle is than the nearest.</summary>
    public float DepthLift = 1.6f;

    /// <summary>Scale of a model at the back of the circle; the front one is 1.</summary>
    public float BackScale = 0.45f;

    /// <summary>Drawing order of the nearest model; the others count down from it.</summary>
    public int FrontSortingOrder = 60;

    private readonly List<List<(SpriteDrawer Renderer, int Order, Color Colour)>> _renderers = [];

    /// <summary>Degrees between neighbouring models on the circle.</summary>
    public float Step => Items.Count > 0 ? 360f / Items.Count : 0f;

    /// <summary>How near the viewer a model stands, 0 at the back to 1 at the front.</summary>
    public float Nearness(int index) => Type == SelectorType.Circular
        ? (1f + MathF.Cos((angle + (index * Step)) * (MathF.PI / 180f))) * 0.5f
        : 1f;

    protected override void OnCreated()
    {
        foreach (var item in Items)
        {
            var list = new List<(SpriteDrawer, int, Color)>();
            var found = new List<SpriteDrawer>();
            item.GetComponentsInChildren(found, includeInactive: true);
            foreach (var renderer in found)
            {
                list.Add((renderer, renderer.DrawOrder, renderer.Color));
            }
            _renderers.Add(list);
        }
        Place();
    }

    /// <summary>Puts every model where <see cref="angle"/> (or the line offset) says.</summary>
    public void Place()
    {
        var centre = Transform.Position;
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (Type == SelectorType.Linear)
            {
                item.Transform.Position = centre + (LinearVector * (i - (angle / 360f * Items.Count)));
                continue;
            }
            var theta = (angle + (i * Step)) * (MathF.PI / 180f);
            var near = (1f + MathF.Cos(theta)) * 0.5f;
            item.Transform.Position = centre + new Vector3(Radius * MathF.Sin(theta), DepthLift * (1f - near), 0f);
            var scale = BackScale + ((1f - BackScale) * near);
            item.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (i < _renderers.Count)
            {
                var depthOrder = FrontSortingOrder - (int)MathF.Round((1f - near) * 40f);
                var shade = 0.45f + (0.55f * near);
                foreach (var (renderer, order, colour) in _renderers[i])
                {
                    renderer.DrawOrder = depthOrder + order;
                    renderer.Color = new Color(colour.R * shade, colour.G * shade, colour.B * shade, colour.A);
                }
            }
        }
    }
}
