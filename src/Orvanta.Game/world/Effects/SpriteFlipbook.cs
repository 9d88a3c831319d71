using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Effects;

/// <summary>Cycles a sprite renderer through a few pictures (a coin's glint), each shown for a set time.</summary>
public class SpriteFlipbook : Behaviour
{
    public Sprite[] Frames = [];
    public float FrameSeconds = 0.12f;

    /// <summary>Seconds of the cycle to skip, so neighbouring coins do not glint in step.</summary>
    public float Offset;

    private SpriteDrawer? _renderer;

    protected override void OnFirstFrame() => _renderer = GetComponent<SpriteDrawer>();

    protected override void OnFrame()
    {
        if (_renderer == null || Frames.Length == 0 || FrameSeconds <= 0f)
        {
            return;
        }
        var index = (int)((GameTime.Elapsed + Offset) / FrameSeconds) % Frames.Length;
        _renderer.Sprite = Frames[index];
    }
}
