using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Spawning;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.World.Autopilot;

/// <summary>
/// Plays the game as a player would, through the same actions a person's keys drive: taps to play,
/// holds and releases the main action (or taps it, for a flapping vehicle) while steering
/// by the passage it sees ahead, steers a sideways-flying vehicle with the left and right actions
/// so it meets nothing, and retries after a game over. In the <see cref="AutopilotStyle.CentreLine"/>
/// style it holds the passage's resting middle line instead, blind to the cave.
/// </summary>
public class Autopilot : Behaviour
{
    public AutopilotStyle Style = AutopilotStyle.LookAhead;

    public float StartDelay = 0.5f;
    public float RetryDelay = 1.5f;

    /// <summary>How far ahead the passage is read, in seconds of flight at the current speed.</summary>
    public float LookAheadSeconds = 0.9f;
    public float SampleSpacing = 0.25f;

    /// <summary>Room kept between the vehicle and what it passes, beyond its own size.</summary>
    public float Margin = 0.12f;
    public float ReactionTime = 0.16f;
    public float Hysteresis = 0.08f;
    public float ProbeOriginY;
    public float ProbeLength = 20f;

    /// <summary>How far ahead a sideways flight is planned, and in what steps.</summary>
    public float PlanSeconds = 2.4f;
    public float PlanStep = 0.05f;

    private static readonly float[] s_steerChoices = [0f, -1f, 1f];

    private readonly Collider2D[] _overlaps = new Collider2D[4];
    private string? _tapped;
    private float _steering;
    private int _deadlyMask;
    private float _waited;
    private bool _holding;

    /// <summary>Runs that this autopilot started (first taps and retries).</summary>
    public int RunsStarted { get; private set; }

    public float TargetHeight { get; private set; }

    protected override void OnFirstFrame()
    {
        _deadlyMask = Layers.MaskOf("Ground", "Obstacle");
    }

    protected override void OnFrame()
    {
        var game = GameManager.Existing;
        var level = LevelManager.Existing;
        var gui = GUIManager.Existing as OrvantaGUIManager;
        if (game == null || level == null || gui == null)
        {
            return;
        }
        if (_tapped is { } tapped)
        {
            // A tap is one frame down, the next up.
            _tapped = null;
            Drive(tapped, false);
            return;
        }
        if (gui.ReviewOpen)
        {
            SetHolding(false);
            SetSteering(0f);
            if (Waited(RetryDelay))
            {
                AnswerReviewLater(gui.ReviewPanel!);
            }
            return;
        }
        switch (game.Status)
        {
            case GameStatus.BeforeGameStart when !level._gameStartPause:
                if (Waited(StartDelay))
                {
                    // A first start shows the privacy notice over the home panel; a player reads it and presses OK.
                    if (gui.privacyPolicy != null && gui.privacyPolicy.ActiveFlag)
                    {
                        Tap(GameControls.Submit);
                        break;
                    }
                    Tap(GameControls.MainAction);
                    RunsStarted++;
                }
                break;
            case GameStatus.BeforeGameStart:
            case GameStatus.GameInProgress:
                _waited = 0f;
                Steer(level);
                break;
            case GameStatus.GameOver:
                SetHolding(false);
                SetSteering(0f);
                if (Waited(RetryDelay))
                {
                    Tap(GameControls.MainAction);
                    RunsStarted++;
                }
                break;
            default:
                _waited = 0f;
                break;
        }
    }

    /// <summary>Switched off mid-climb, the autopilot lets go, as a player taking their hand away would.</summary>
    protected override void OnDisabled()
    {
        if (Runtime.Current is { IsQuitting: false })
        {
            SetHolding(false);
        }
        else
        {
            // The game is closing: the controls are going away with it.
            _holding = false;
        }
    }

    /// <summary>The rating prompt gets the answer a player in a hurry gives: LATER, chosen and pressed with Enter.</summary>
    private void AnswerReviewLater(SceneObject panel)
    {
        var later = panel.GetComponent<DialogFocus>()?.Default;
        if (later != null)
        {
            Runtime.Require().UI.Select(later);
        }
        Tap(GameControls.Submit);
    }

    private bool Waited(float seconds)
    {
        _waited += GameTime.DeltaTime;
        if (_waited < seconds)
        {
            return false;
        }
        _waited = 0f;
        return true;
    }

    private void Steer(LevelManager level)
    {
        if (level.CurrentPlayableCharacters.Count == 0 || level.CurrentPlayableCharacters[0] == null)
        {
            return;
        }
        var vehicle = level.CurrentPlayableCharacters[0];
        var body = vehicle.GetComponent<Body2D>();
        var velocity = body?.Velocity.Y ?? 0f;
        var height = vehicle.Transform.Position.Y;
        if (Style == AutopilotStyle.CentreLine)
        {
            Hold(vehicle, height, velocity, ProbeOriginY);
            return;
        }
        if (vehicle is AlbatrossController glider)
        {
            Glide(level, glider);
            return;
        }
        var bounds = vehicle.GetPlayableCharacterBounds();
        var halfHeight = bounds.Extents.Y + Margin;
        var ahead = MathF.Max(level.Speed * LookAheadSeconds, 2f);
        // From the tail: something the nose has passed can still catch the back.
        var start = bounds.Min.X;
        var low = float.MinValue;
        var high = float.MaxValue;
        var target = height;
        // Each probe starts where the last one found room, so it follows the stretch the vehicle is in.
        var origin = height;
        for (var dx = 0f; dx <= ahead + (2f * bounds.Extents.X); dx += SampleSpacing)
        {
            // A gap too small for the vehicle is not a way through, so the probe looks past it.
            if (!CavePassage.At(start + dx, origin, ProbeLength, _deadlyMask, out var floor, out var ceiling, 2f * halfHeight))
            {
                continue;
            }
            origin = (floor + ceiling) * 0.5f;
            var newLow = MathF.Max(low, floor + halfHeight);
            var newHigh = MathF.Min(high, ceiling - halfHeight);
            if (newLow > newHigh)
            {
                // What lies further on cannot be reached together with what is near; steer for the near part.
                break;
            }
            low = newLow;
            high = newHigh;
            target = (low + high) * 0.5f;
        }
        if (vehicle is Flappy flapper && body != null)
        {
            Flap(level, flapper, body, bounds, target);
            return;
        }
        Hold(vehicle, height, velocity, target);
    }

    /// <summary>How far ahead a flapper plans its flaps, and the height steps its plans are told apart by.</summary>
    public float FlapPlanSeconds = 1.2f;
    public float FlapPlanCell = 0.04f;
    public int FlapPlanCells = 400;

    private int[] _hitStamp = [];
    private bool[] _hit = [];
    private int[] _flownStamp = [];
    private int[] _flown = [];
    private int _stamp;
    private int _planFrames;
    private float _planStep;
    private float _planGravity;
    private float _planFlapVelocity;
    private int _planCooldown;
    private Vector2 _planCentre;
    private Vector2 _planSize;
    private LevelManager? _planLevel;
    private float _planBaseY;
    private float _lastFlap = float.NegativeInfinity;

    /// <summary>
    /// Flaps by the arcs it can fly: each frame it weighs flapping now against waiting, over every
    /// later flap timing, against what the pieces coming on will cover. While both stay clear it
    /// keeps to the passage's middle as before; otherwise it takes the one that lasts longer.
    /// </summary>
    private void Flap(LevelManager level, Flappy flapper, Body2D body, Bounds bounds, float target)
    {
        TargetHeight = target;
        var now = GameTime.Elapsed;
        if (_holding)
        {
            SetHolding(false);
            return;
        }
        PreparePlan(level, flapper, body, bounds);
        var height = _planCentre.Y;
        var velocity = body.Velocity.Y;
        var cooldownLeft = (int)MathF.Ceiling(MathF.Max(0f, flapper.CooldownBetweenFlaps - (now - _lastFlap)) / _planStep);
        var canFlap = cooldownLeft == 0;
        var waiting = Flown(0, height, velocity, Math.Max(1, cooldownLeft));
        var flapping = canFlap ? AfterFlap(0, height) : -1;
        var aim = velocity < FlapBelowVelocity && flapper.Transform.Position.Y + (velocity * ReactionTime) < target - FlapMargin;
        bool flap;
        if (waiting >= _planFrames && flapping >= _planFrames)
        {
            flap = aim;
        }
        else
        {
            flap = flapping > waiting || (flapping == waiting && aim);
        }
        if (flap && canFlap)
        {
            _lastFlap = now;
            SetHolding(true);
        }
    }

    private void PreparePlan(LevelManager level, Flappy flapper, Body2D body, Bounds bounds)
    {
        _planStep = GameTime.FixedStep > 0f ? GameTime.FixedStep : 1f / 60f;
        _planFrames = (int)MathF.Ceiling(FlapPlanSeconds / _planStep);
        var cells = (_planFrames + 1) * FlapPlanCells;
        if (_hit.Length != cells)
        {
            _hit = new bool[cells];
            _hitStamp = new int[cells];
            _flown = new int[cells];
            _flownStamp = new int[cells];
        }
        _stamp++;
        _planGravity = Space2D.Gravity.Y * body.GravityScale;
        _planFlapVelocity = flapper.FlapForce.Y;
        _planCooldown = Math.Max(1, (int)MathF.Ceiling(flapper.CooldownBetweenFlaps / _planStep));
        _planCentre = new Vector2(bounds.Center.X, bounds.Center.Y);
        _planSize = new Vector2(bounds.Size.X, bounds.Size.Y) + new Vector2(2f * Margin);
        _planLevel = level;
        _planBaseY = _planCentre.Y - (FlapPlanCell * FlapPlanCells * 0.5f);
    }

    /// <summary>The frame the plan lasts to, flying on from <paramref name="frame"/> and flapping next no sooner than <paramref name="earliestFlap"/>.</summary>
    private int Flown(int frame, float height, float velocity, int earliestFlap)
    {
        var best = frame;
        for (var f = frame; f < _planFrames; f++)
        {
            if (f >= earliestFlap)
            {
                best = Math.Max(best, AfterFlap(f, height));
                if (best >= _planFrames)
                {
                    return _planFrames;
                }
            }
            velocity += _planGravity * _planStep;
            height += velocity * _planStep;
            if (Hits(f + 1, height))
            {
                return best;
            }
            best = Math.Max(best, f + 1);
        }
        return _planFrames;
    }

    /// <summary>How long the plan lasts flapping at <paramref name="frame"/>: after a flap only the height matters, so it is worked out once per cell.</summary>
    private int AfterFlap(int frame, float height)
    {
        var cell = Cell(frame, height);
        if (cell < 0)
        {
            return frame;
        }
        if (_flownStamp[cell] == _stamp)
        {
            return _flown[cell];
        }
        _flownStamp[cell] = _stamp;
        // Until worked out, a cell counts as lasting no longer than its flap.
        _flown[cell] = frame;
        var flown = Flown(frame, height, _planFlapVelocity, frame + _planCooldown);
        _flown[cell] = flown;
        return flown;
    }

    private bool Hits(int frame, float height)
    {
        var cell = Cell(frame, height);
        if (cell < 0)
        {
            return true;
        }
        if (_hitStamp[cell] != _stamp)
        {
            _hitStamp[cell] = _stamp;
            // The pieces move left at the level's speed: seen from them, the vehicle moves right.
            var at = new Vector2(_planCentre.X + PiecesTravel(_planLevel!, frame * _planStep), height);
            _hit[cell] = Space2D.FindInBox(at, _planSize, _deadlyMask, _overlaps) > 0;
        }
        return _hit[cell];
    }

    private int Cell(int frame, float height)
    {
        var row = (int)MathF.Floor((height - _planBaseY) / FlapPlanCell);
        return row < 0 || row >= FlapPlanCells ? -1 : (frame * FlapPlanCells) + row;
    }

    /// <summary>Climbs while the height it will have after its reaction time is below the target (a flapper taps instead).</summary>
    private void Hold(PlayableCharacter vehicle, float height, float velocity, float target)
    {
        TargetHeight = target;
        var predicted = height + (velocity * ReactionTime);
        if (vehicle is Flappy)
        {
            // A flap is a tap: let go after each press, and flap again once sinking below the aim.
            SetHolding(!_holding && velocity < FlapBelowVelocity && predicted < target - FlapMargin);
            return;
        }
        if (predicted < target - Hysteresis)
        {
            SetHolding(true);
        }
        else if (predicted > target + Hysteresis)
        {
            SetHolding(false);
        }
    }

    /// <summary>A flapping vehicle flaps only once its climb has nearly stopped, and this far under its aim.</summary>
    public float FlapBelowVelocity = 0.5f;
    public float FlapMargin = 0.25f;

    /// <summary>
    /// Tries each steering choice (hold still, left, right) over the next moments, each followed
    /// after a while by any choice again: the bird's bob is known, the pieces come on at the level
    /// speed, and the first choice whose best plan lasts longest wins. With several clear, it keeps
    /// toward its usual place, where there is room to dodge either way.
    /// </summary>
    private void Glide(LevelManager level, AlbatrossController glider)
    {
        var bounds = glider.GetPlayableCharacterBounds();
        var size = new Vector2(bounds.Size.X, bounds.Size.Y) * 1.2f;
        var start = glider.Transform.Position;
        var now = GameTime.Elapsed;
        var home = MathF.Abs(start.X - HomeX) > 1f ? (start.X > HomeX ? -1f : 1f) : 0f;
        var best = 0f;
        var bestClear = -1f;
        foreach (var choice in s_steerChoices)
        {
            var clear = 0f;
            foreach (var switchAt in s_switchTimes)
            {
                foreach (var then in s_steerChoices)
                {
                    clear = MathF.Max(clear, ClearTime(level, glider, start, now, size, choice, switchAt, then));
                    if (clear >= PlanSeconds)
                    {
                        break;
                    }
                }
                if (clear >= PlanSeconds)
                {
                    break;
                }
            }
            if (clear > bestClear + 0.01f || (clear >= PlanSeconds && choice == home))
            {
                best = choice;
                bestClear = clear;
            }
        }
        SetSteering(best);
    }

    /// <summary>
    /// Where a sideways-steered vehicle likes to be when nothing is coming: well clear of its
    /// left bound, so there is room to fall back and let a piece pass before the bob lines up.
    /// </summary>
    public float HomeX = -2.5f;

    private static readonly float[] s_switchTimes = [0.15f, 0.4f, 0.8f];

    /// <summary>
    /// Seconds of flight, holding the input at <paramref name="input"/> and from
    /// <paramref name="switchAt"/> on at <paramref name="then"/>, before the vehicle would touch something.
    /// </summary>
    private float ClearTime(LevelManager level, AlbatrossController glider, Vector3 start, float now, Vector2 size, float input, float switchAt, float then)
    {
        var x = start.X;
        var movement = glider.CurrentMovement;
        var inertia = glider.MovementInertia;
        for (var t = PlanStep; t <= PlanSeconds; t += PlanStep)
        {
            var held = t > switchAt ? then : input;
            movement += (held - movement) * (inertia > 0f ? Math.Clamp(PlanStep / inertia, 0f, 1f) : 1f);
            x = Math.Clamp(x + (movement * glider.MoveSpeed * PlanStep), glider.MinimumBound, MathF.Max(glider.MinimumBound, glider.MaximumBound));
            // The pieces move left at the level's speed: seen from them, the bird moves right.
            var at = new Vector2(x + PiecesTravel(level, t), glider.HeightAt(now + t));
            if (Space2D.FindInBox(at, size, _deadlyMask, _overlaps) > 0)
            {
                return t - PlanStep;
            }
        }
        return PlanSeconds;
    }

    /// <summary>How far the pieces move left in <paramref name="seconds"/>: a speed bonus runs out on its own time.</summary>
    private static float PiecesTravel(LevelManager level, float seconds)
    {
        var boosted = MathF.Min(seconds, level.SpeedFactorTimeLeft);
        return (level.Speed * boosted) + (level.SpeedAfterFactor * (seconds - boosted));
    }

    private void SetSteering(float input)
    {
        if (input == _steering)
        {
            return;
        }
        _steering = input;
        Drive(GameControls.Left, input < 0f);
        Drive(GameControls.Right, input > 0f);
    }

    private void SetHolding(bool hold)
    {
        if (hold == _holding)
        {
            return;
        }
        _holding = hold;
        Drive(GameControls.MainAction, hold);
    }

    /// <summary>
    /// The autopilot's hands: it holds and lets go of the game's actions as a player's keys would,
    /// so what it does reaches the game on a frame boundary, through the same controls, and a
    /// recording of the actions replays it.
    /// </summary>
    private static void Drive(string action, bool held)
    {
        var input = Runtime.Require().UserInput;
        if (input.IsActionBound(action))
        {
            input.DriveAction(action, held);
        }
    }

    private void Tap(string action)
    {
        Drive(action, true);
        _tapped = action;
    }
}
