using Orvanta.Engine.Animation;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Effects;

/// <summary>
/// Shows a flap on a sprite while an animator's "Jumping" is raised and for a moment after: the
/// wings beaten down, or a flame that is hidden between flaps (no rest picture).
/// </summary>
public class FlapPose : Behaviour
{
    public Animator? Source;
    public Sprite? Rest;
    public Sprite? Flapping;
    public float HoldSeconds = 0.18f;

    private SpriteDrawer? _renderer;
    private float _left;

    protected override void OnFirstFrame() => _renderer = GetComponent<SpriteDrawer>();

    protected override void OnLateFrame()
    {
        if (_renderer == null || Source == null)
        {
            return;
        }
        if (Source.GetBool("Jumping"))
        {
            _left = HoldSeconds;
        }
        else
        {
            _left -= GameTime.DeltaTime;
        }
        var flapping = _left > 0f;
        _renderer.Sprite = flapping ? Flapping : Rest;
        _renderer.Visible = flapping || Rest != null;
    }
}
