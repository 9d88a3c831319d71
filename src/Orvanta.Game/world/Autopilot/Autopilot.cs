using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Spawning;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.World.Autopilot;

/// <summary>
/// Plays the game as a player would, through the same controls a person uses: taps to play,
/// holds and releases the main-action zone while steering by the passage it sees ahead (walls
/// and obstacles), and retries after a game over. In the <see cref="AutopilotStyle.CentreLine"/>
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

    private TouchZone? _mainZone;
    private float _waited;
    private bool _holding;
    private int _solidMask;

    /// <summary>Runs that this autopilot started (first taps and retries).</summary>
    public int RunsStarted { get; private set; }

    public float TargetHeight { get; private set; }

    protected override void OnFirstFrame()
    {
        _solidMask = Layers.MaskOf("Ground", "Obstacle");
        var zones = new List<TouchZone>();
        Runtime.Require().Scenes.FindAll(zones, includeInactive: true);
        foreach (var zone in zones)
        {
            if (zone.TouchZoneBinding == TouchZoneActions.MainAction)
            {
                _mainZone = zone;
                break;
            }
        }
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
        switch (game.Status)
        {
            case GameStatus.BeforeGameStart when !level._gameStartPause:
                if (Waited(StartDelay))
                {
                    // A first start shows the privacy notice over the home panel; a player reads it and presses OK.
                    if (gui.privacyPolicy != null && gui.privacyPolicy.ActiveFlag)
                    {
                        gui.privacyPolicy.GetComponentInChildren<Button>()?.Press();
                        break;
                    }
                    gui._tapToPlay();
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
                if (Waited(RetryDelay))
                {
                    Runtime.Require().Scenes.FindFirst<LevelSelector>()?.RestartGame();
                    gui._tapToRestart();
                    RunsStarted++;
                }
                break;
            default:
                _waited = 0f;
                break;
        }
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
            Hold(height, velocity, ProbeOriginY);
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
            if (!CavePassage.At(start + dx, origin, ProbeLength, _solidMask, out var floor, out var ceiling, 2f * halfHeight))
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
        Hold(height, velocity, target);
    }

    /// <summary>Climbs while the height it will have after its reaction time is below the target.</summary>
    private void Hold(float height, float velocity, float target)
    {
        TargetHeight = target;
        var predicted = height + (velocity * ReactionTime);
        if (predicted < target - Hysteresis)
        {
            SetHolding(true);
        }
        else if (predicted > target + Hysteresis)
        {
            SetHolding(false);
        }
    }

    private void SetHolding(bool hold)
    {
        if (hold == _holding)
        {
            return;
        }
        _holding = hold;
        if (_mainZone != null)
        {
            if (hold)
            {
                _mainZone.Press();
            }
            else
            {
                _mainZone.Release();
            }
            return;
        }
        var input = InputManager.Instance;
        if (hold)
        {
            input?.MainActionButtonDown();
        }
        else
        {
            input?.MainActionButtonUp();
        }
    }
}
