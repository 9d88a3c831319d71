using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Scenery;

/// <summary>Makes a water surface flow faster as the level speeds up, from its minimum to its maximum flow.</summary>
public class WaterSpeed : Behaviour
{
    public const string FlowSpeedProperty = "_FlowSpeedY";

    public float MinimumWaterSpeed;
    public float MaximumWaterSpeed;

    protected float _levelSpeed;
    protected float _minLevelSpeed;
    protected float _maxLevelSpeed;
    protected float _newSpeed;
    private Renderer? _renderer;

    public float CurrentFlow => _newSpeed;

    protected override void OnFirstFrame()
    {
        var level = LevelManager.Existing;
        if (level != null)
        {
            _minLevelSpeed = level.InitialSpeed;
            _maxLevelSpeed = level.MaximumSpeed;
        }
        _renderer = GetComponent<Renderer>();
        if (_renderer != null)
        {
            _renderer.Material = _renderer.Material?.Clone() ?? new Material("Water");
        }
    }

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        _levelSpeed = level != null ? level.Speed : _minLevelSpeed;
        _newSpeed = Flow(_levelSpeed, _minLevelSpeed, _maxLevelSpeed, MinimumWaterSpeed, MaximumWaterSpeed);
        _renderer?.Material?.SetFloat(FlowSpeedProperty, _newSpeed);
    }

    /// <summary>
    /// The flow at a level speed. A level whose maximum equals its initial speed has no range to
    /// map, so its water keeps the minimum flow instead of dividing by zero.
    /// </summary>
    public static float Flow(float levelSpeed, float initialSpeed, float maximumSpeed, float minimumFlow, float maximumFlow)
    {
        var range = maximumSpeed - initialSpeed;
        if (range == 0f)
        {
            return minimumFlow;
        }
        return minimumFlow + ((levelSpeed - initialSpeed) / range * (maximumFlow - minimumFlow));
    }
}
