using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Animation;

/// <summary>
/// Named animation parameters that game code writes and the renderer or effects read.
/// Writing a parameter that was never declared is ignored, so callers can test with <see cref="HasParameter"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorParameterType> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public void AddParameter(string name, AnimatorParameterType type, float initialValue = 0f)
    {
        _types[name] = type;
        _values[name] = initialValue;
    }

    public bool HasParameter(string name, AnimatorParameterType type) =>
        _types.TryGetValue(name, out var declared) && declared == type;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>True once after <see cref="SetTrigger"/>; reading it resets it.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (Get(name, AnimatorParameterType.Trigger) == 0f)
        {
            return false;
        }
        _values[name] = 0f;
        return true;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (HasParameter(name, type))
        {
            _values[name] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type) =>
        HasParameter(name, type) ? _values[name] : 0f;
}
