using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.World.Autopilot;

/// <summary>
/// Plays the game as a player would, through the same controls a person uses: taps to play,
/// holds and releases the main-action zone while steering by the passage it sees ahead, and
/// retries after a game over.
/// </summary>
public class Autopilot : Behaviour
{
    public float StartDelay = 0.5f;
    public float RetryDelay = 1.5f;

    /// <summary>How far ahead the passage is read, in seconds of flight at the current speed.</summary>
    public float LookAheadSeconds = 0.55f;
    public float SampleSpacing = 0.5f;
    public float ReactionTime = 0.16f;
    public float Hysteresis = 0.08f;
    public float ProbeOriginY;
    public float ProbeLength = 20f;

    private TouchZone? _mainZone;
    private float _waited;
    private bool _holding;
    private int _groundMask;

    /// <summary>Runs that this autopilot started (first taps and retries).</summary>
    public int RunsStarted { get; private set; }

    public float TargetHeight { get; private set; }

    protected override void OnFirstFrame()
    {
        _groundMask = Layers.MaskOf("Ground");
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
        var bounds = vehicle.GetPlayableCharacterBounds();
        var position = vehicle.Transform.Position;
        var halfHeight = bounds.Extents.Y;
        var ahead = MathF.Max(level.Speed * LookAheadSeconds, 2f);
        var start = bounds.Max.X - bounds.Extents.X;
        var low = float.MinValue;
        var high = float.MaxValue;
        var target = position.Y;
        for (var dx = 0f; dx <= ahead; dx += SampleSpacing)
        {
            var (floor, ceiling) = Passage(start + dx);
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
        TargetHeight = target;
        var velocity = body?.Velocity.Y ?? 0f;
        var predicted = position.Y + (velocity * ReactionTime);
        if (predicted < target - Hysteresis)
        {
            SetHolding(true);
        }
        else if (predicted > target + Hysteresis)
        {
            SetHolding(false);
        }
    }

    private static readonly float[] s_probeOffsets = [0f, 1.2f, -1.2f, 2.4f, -2.4f];

    /// <summary>The free passage at x; probes start from the first height that is not inside a wall or obstacle.</summary>
    private (float Floor, float Ceiling) Passage(float x)
    {
        foreach (var offset in s_probeOffsets)
        {
            var origin = new Vector2(x, ProbeOriginY + offset);
            var up = Space2D.CastRay(origin, Vector2.UnitY, ProbeLength, _groundMask);
            var down = Space2D.CastRay(origin, -Vector2.UnitY, ProbeLength, _groundMask);
            if (up.Hit && down.Hit && up.Distance <= 0f && down.Distance <= 0f)
            {
                continue;
            }
            return (down.Hit ? down.Point.Y : origin.Y - ProbeLength, up.Hit ? up.Point.Y : origin.Y + ProbeLength);
        }
        return (ProbeOriginY, ProbeOriginY);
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
