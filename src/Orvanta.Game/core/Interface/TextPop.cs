using System.Collections;
using System.Numerics;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The points label's pop, frame by frame: its uniform scale moves toward a size while it is more
/// than 1 away, then back toward the interface's original scale. One object serves every pop
/// (<see cref="Begin"/> starts it again), so a pop allocates nothing.
/// </summary>
public sealed class TextPop : IEnumerator<Wait>
{
    private OrvantaGUIManager? _owner;
    private Text? _label;
    private float _size;
    private float _scale;
    private int _stage;

    public Wait Current => Wait.NextFrame;

    object IEnumerator.Current => Current;

    /// <summary>Starts the pop of <paramref name="owner"/>'s points label toward <paramref name="size"/>; the scale is read at the first step.</summary>
    public void Begin(OrvantaGUIManager owner, float size)
    {
        _owner = owner;
        _label = null;
        _size = size;
        _stage = 0;
    }

    public bool MoveNext()
    {
        if (_stage == 0)
        {
            _label = _owner?.PointsText;
            if (_label == null)
            {
                _stage = 3;
                return false;
            }
            _scale = _label.Transform.LocalScale.X;
            _stage = 1;
        }
        if (_stage == 1)
        {
            if (MathF.Abs(_size - _scale) > 1f)
            {
                return Step(_size);
            }
            _stage = 2;
        }
        if (_stage == 2 && _owner != null && MathF.Abs(_scale - _owner.RestScale) > 1f)
        {
            return Step(_owner.RestScale);
        }
        _stage = 3;
        return false;
    }

    public void Reset() => _stage = 0;

    public void Dispose() => _stage = 3;

    private bool Step(float target)
    {
        var maxDelta = 10f * GameTime.DeltaTime;
        _scale = MathF.Abs(target - _scale) <= maxDelta ? target : _scale + (MathF.Sign(target - _scale) * maxDelta);
        _label!.Transform.LocalScale = new Vector3(_scale, _scale, _scale);
        return true;
    }
}
