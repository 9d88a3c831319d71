/*
 * Keeps listeners in one multicast delegate, which Invoke calls in the order they were added.
 */
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>A widget notification carrying a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : ITemplateCopyable
{
    private Action<T>? _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener ?? throw new ArgumentNullException(nameof(listener));

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public bool HasListeners => _listeners is not null;

    public void Invoke(T value) => _listeners?.Invoke(value);

    /// <summary>
    /// Changes and returns the same instance, so += on a property only writes the same event back.
    /// </summary>
    public static UIEvent<T> operator +(UIEvent<T> uiEvent, Action<T> listener)
    {
        uiEvent.AddListener(listener);
        return uiEvent;
    }

    public static UIEvent<T> operator -(UIEvent<T> uiEvent, Action<T> listener)
    {
        uiEvent.RemoveListener(listener);
        return uiEvent;
    }

    /// <summary>
    /// The remap function gets the whole delegate, and its result must be an Action&lt;T&gt; or
    /// null, otherwise the cast throws.
    /// </summary>
    object ITemplateCopyable.CopyForTemplate(Func<object?, object?> remap) =>
        new UIEvent<T> { _listeners = (Action<T>?)remap(_listeners) };
}
