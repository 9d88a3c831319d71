namespace Orvanta.Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, the pixel format of textures.</summary>
public readonly record struct ByteColor(byte R, byte G, byte B, byte A = 255)
{
    public static ByteColor Transparent => new(0, 0, 0, 0);

    public static ByteColor White => new(255, 255, 255);

    public static ByteColor Black => new(0, 0, 0);

    /// <summary>From 0xRRGGBB and an alpha byte.</summary>
    public static ByteColor FromHex(uint rgb, byte alpha = 255) =>
        new((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), alpha);

    public static ByteColor FromColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public ByteColor WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Channel-wise blend; <paramref name="t"/> is clamped to 0..1.</summary>
    public static ByteColor Lerp(ByteColor a, ByteColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>Multiplies the colour channels by <paramref name="factor"/> (alpha kept), saturating.</summary>
    public ByteColor Scale(float factor) =>
        new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    /// <summary>Paints <paramref name="top"/> over this colour with straight-alpha "over" compositing.</summary>
    public ByteColor Under(ByteColor top)
    {
        if (top.A == 255)
        {
            return top;
        }
        if (top.A == 0)
        {
            return this;
        }
        var ta = top.A / 255f;
        var ba = A / 255f;
        var outA = ta + (ba * (1f - ta));
        if (outA <= 0f)
        {
            return Transparent;
        }
        byte Channel(byte t, byte b) => ToByte(((t / 255f * ta) + (b / 255f * ba * (1f - ta))) / outA);
        return new(Channel(top.R, R), Channel(top.G, G), Channel(top.B, B), ToByte(outA));
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
