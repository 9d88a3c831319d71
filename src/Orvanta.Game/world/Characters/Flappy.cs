using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// A character kept airborne by taps: each press, no sooner than the cooldown after the last,
/// sets its velocity to the flap force. It hangs still (kinematic) until the game starts.
/// </summary>
public class Flappy : PlayableCharacter, ZBEventListener<ZBGameEvent>
{
    public Vector3 FlapForce;
    public float CooldownBetweenFlaps;

    protected bool _jumping;
    // In clock ticks: a difference of ticks is exact, a difference of float times is not, and
    // its rounding would hang on how long the game had run before.
    protected long _lastFlapTicks;

    // Until the first flap any press may flap, whatever the game time is.
    private bool _hasFlapped;

    /// <summary>Flaps since the character was created.</summary>
    public int Flaps { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        SetKinematic(true);
    }

    protected override void OnEnabled() => this.ZBEventStartListening();

    protected override void OnDisabled() => this.ZBEventStopListening();

    public virtual void OnZBEvent(ZBGameEvent gameEvent)
    {
        if (gameEvent.EventName == "GameStart")
        {
            GameStart();
        }
    }

    public virtual void GameStart() => SetKinematic(false);

    protected override void OnFrame()
    {
        UpdateAnimator();
        _jumping = false;
        ResetPosition();
        CheckDeathConditions();
        ComputeDistanceToTheGround();
    }

    protected override void UpdateAllPosemixAnimators()
    {
        base.UpdateAllPosemixAnimators();
        if (_animator != null && _animator.HasParameter("Jumping", AnimatorParameterType.Bool))
        {
            _animator.SetBool("Jumping", _jumping);
        }
    }

    public override void MainActionStart()
    {
        if (GameManager.Instance?.Status != GameStatus.GameInProgress)
        {
            return;
        }
        var now = GameTime.Ticks;
        if (_hasFlapped && now - _lastFlapTicks < GameClock.ToTicks(CooldownBetweenFlaps))
        {
            return;
        }
        _hasFlapped = true;
        _lastFlapTicks = now;
        _jumping = true;
        Flaps++;
        if (_rigidbodyInterface != null)
        {
            _rigidbodyInterface.Velocity = _rigidbodyInterface.Is2D ? new Vector3(FlapForce.X, FlapForce.Y, 0f) : FlapForce;
        }
    }

    public override void MainActionEnd()
    {
    }

    protected void SetKinematic(bool kinematic)
    {
        var body = GetComponent<Body2D>();
        if (body != null)
        {
            body.IsKinematic = kinematic;
        }
        var body3D = GetComponent<Body3D>();
        if (body3D != null)
        {
            body3D.IsKinematic = kinematic;
        }
    }
}
