using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Spawning;

/// <summary>Scrolls a background texture at a fraction of the level speed, standing still when the run is over.</summary>
public class ScrollWithLevel : Behaviour
{
    /// <summary>Tiles per second for each unit of level speed.</summary>
    public float Factor = 0.02f;

    private ScrollingTexture? _texture;

    protected override void OnFirstFrame() => _texture = GetComponent<ScrollingTexture>();

    protected override void OnFrame()
    {
        if (_texture == null)
        {
            return;
        }
        var level = LevelManager.Existing;
        var moving = level != null && GameManager.Existing?.Status != GameStatus.GameOver;
        _texture.Speed = new Vector2(moving ? Factor * level!.Speed : 0f, 0f);
    }
}
