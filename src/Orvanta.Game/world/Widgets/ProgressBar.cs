using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Widgets;

/// <summary>A horizontal bar whose moving part is scaled to the share of a range (not clamped).</summary>
public class ProgressBar : Behaviour
{
    public SceneObject? ForegroundBar;
    public string PlayerID = string.Empty;

    protected Vector3 _newLocalScale = Vector3.One;
    protected float _newPercent;

    public void UpdateBar(float currentValue, float minValue, float maxValue)
    {
        _newPercent = (currentValue - minValue) / (maxValue - minValue);
        _newLocalScale = new Vector3(_newPercent, _newLocalScale.Y, _newLocalScale.Z);
        if (ForegroundBar != null)
        {
            ForegroundBar.Transform.LocalScale = _newLocalScale;
        }
    }
}
