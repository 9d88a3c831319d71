using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Scenery;

/// <summary>Scrolls the texture of a renderer or a raw image sideways with the level speed.</summary>
public class ParallaxOffset : Behaviour
{
    /// <summary>300 scrolls one texture width per second at level speed 1.</summary>
    public float Speed = 300f;
    public float yOffset;

    public static ParallaxOffset? CurrentParallaxOffset { get; private set; }

    protected TextureImage? _rawImage;
    protected Renderer? _renderer;
    protected Vector2 _newOffset;
    protected float _position;

    /// <summary>The horizontal offset in [0, 1).</summary>
    public float Position => _position;

    protected override void OnFirstFrame()
    {
        CurrentParallaxOffset = this;
        _renderer = GetComponent<Renderer>();
        if (_renderer == null)
        {
            _rawImage = GetComponent<TextureImage>();
        }
        else
        {
            // The offset goes into the material, so the renderer gets one of its own.
            _renderer.Material = _renderer.Material?.Clone() ?? new Material("ParallaxOffset");
        }
    }

    protected override void OnFrame()
    {
        if (_renderer == null && _rawImage == null)
        {
            return;
        }
        var level = LevelManager.Existing;
        var step = Speed / 300f * GameTime.DeltaTime;
        _position += level != null ? step * level.Speed : step;
        if (_position > 1f)
        {
            _position -= 1f;
        }
        _newOffset = new Vector2(_position, yOffset);
        if (_renderer != null && _renderer.Material != null)
        {
            _renderer.Material.TextureOffset = _newOffset;
        }
        if (_rawImage != null)
        {
            var uv = _rawImage.UvRect;
            _rawImage.UvRect = new Rect(_newOffset.X, _newOffset.Y, uv.Width, uv.Height);
        }
    }
}
