using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.World.Scenery;

/// <summary>Runs a scrolling water picture at the flow its material carries, as a water shader would.</summary>
public class WaterSurface : Behaviour
{
    /// <summary>Tiles per second for each unit of flow.</summary>
    public float TilesPerFlow = 0.1f;

    private ScrollingTexture? _texture;

    protected override void OnFirstFrame() => _texture = GetComponent<ScrollingTexture>();

    protected override void OnLateFrame()
    {
        if (_texture?.Material is { } material)
        {
            _texture.Speed = new Vector2(material.GetFloat(WaterSpeed.FlowSpeedProperty) * TilesPerFlow, 0f);
        }
    }
}
