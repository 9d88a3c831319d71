using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// A widget notification with a listener list. <c>+=</c> and <c>-=</c> work as well as
/// <see cref="AddListener"/>; a template copy gets its own event with listeners on components
/// inside the copy rebound to the copy.
/// </summary>
public sealed class UIEvent : ITemplateCopyable
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener ?? throw new ArgumentNullException(nameof(listener));

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = null;

    public bool HasListeners => _listeners is not null;

    public void Invoke() => _listeners?.Invoke();

    public static UIEvent operator +(UIEvent uiEvent, Action listener)
    {
        uiEvent.AddListener(listener);
        return uiEvent;
    }

    public static UIEvent operator -(UIEvent uiEvent, Action listener)
    {
        uiEvent.RemoveListener(listener);
        return uiEvent;
    }

    object ITemplateCopyable.CopyForTemplate(Func<object?, object?> remap) =>
        new UIEvent { _listeners = (Action?)remap(_listeners) };
}
