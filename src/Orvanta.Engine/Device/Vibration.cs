namespace Orvanta.Engine.Device;

/// <summary>
/// A short rumble. The desktop plugs in a gamepad rumble through <see cref="Handler"/>;
/// without one, vibrating does nothing.
/// </summary>
public sealed class Vibration
{
    public Action? Handler { get; set; }

    public void Vibrate() => Handler?.Invoke();
}
