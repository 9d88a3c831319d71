using Orvanta.Desktop.Window;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Telemetry;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// The platform bridge's current toast: a dark rounded pill where it covers no control (see
/// <see cref="ToastPlacement"/>), fading out in its last moment. Sizes are in 1920×1080 virtual
/// pixels, scaled to the screen it is drawn on.
/// </summary>
public sealed class ToastOverlay
{
    private const float FontSize = 34f;
    private const float FadeSeconds = 0.3f;

    private readonly TextDrawer _text;
    private string? _placed;
    private int _spot = ToastPlacement.NoSpot;

    public ToastOverlay(TextDrawer text) => _text = text;

    public void Draw(Runtime world, int screenHeight)
    {
        if (world.Bridge.CurrentToast is not { } toast || toast.Text.Length == 0)
        {
            return;
        }
        var alpha = Math.Clamp(toast.RemainingSeconds / FadeSeconds, 0f, 1f);
        var scale = (float)screenHeight / Letterbox.VirtualHeight;
        var fontSize = FontSize * scale;
        var block = _text.For(this, toast.Text);
        var size = _text.Measure(block, fontSize, bold: false);
        if (!ReferenceEquals(_placed, toast.Text))
        {
            (_placed, _spot) = (toast.Text, ToastPlacement.NoSpot);
        }
        var spot = ToastPlacement.Find(world, ToastPlacement.PillSize(size / scale), null, ref _spot);
        var box = new Rect(spot.X * scale, spot.Y * scale, spot.Width * scale, spot.Height * scale);
        // Opaque until it fades: a title under the pill would otherwise shine through its text.
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.6f, 12, new Color((byte)16, (byte)18, (byte)40, (byte)(255 * alpha)));
        _text.Draw(block, box, fontSize, bold: false, 1, 1, new Color((byte)245, (byte)245, (byte)250, (byte)(255 * alpha)));
    }
}
