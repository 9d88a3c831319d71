/*
 * Covers the texture layer that scrolls over time, and the material values that go with it. Speed
 * moves the layer's offset as the host steps frames, the offset wraps into [0, 1), and the
 * material's own offset is added on top when drawing. The remaining test handles named material
 * values without advancing time.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class ScrollingTextureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.3f, 4f, 0.2f)]
    [InlineData(1f, 2.5f, 0.5f)]
    [InlineData(1f, 3f, 0f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    public void OffsetMovesBySpeedAndWrapsIntoZeroToOne(float speed, float seconds, float expected)
    {
        var layer = new SceneObject("far").AddComponent<ScrollingTexture>();
        layer.Speed = new Vector2(speed, 0f);

        // Default frames last 1/60 s, so 2.5 s become 150 frames.
        _host.StepFrames((int)MathF.Round(seconds * 60f));

        Assert.True(layer.Offset.X is >= 0f and < 1f, $"offset {layer.Offset.X} left [0, 1)");
        var distance = MathF.Abs(layer.Offset.X - expected);
        // Offsets sit on a circle: if 0 is expected and rounding leaves 0.9999, the plain distance
        // is 0.9999 but the way round is only 0.0001.
        Assert.True(MathF.Min(distance, 1f - distance) < 1e-3f, $"offset {layer.Offset.X}, expected {expected}");
        Assert.Equal(0f, layer.Offset.Y);
    }

    [Fact]
    public void MaterialOffsetAddsToTheDrawnOffsetAndTilesFitTheRectangle()
    {
        var sprite = Sprite.FromTexture(new Texture("rock", 200, 100), pixelsPerUnit: 100f);
        var layer = new SceneObject("mid").AddComponent<ScrollingTexture>();
        layer.Sprite = sprite;
        layer.Size = new Vector2(20f, 3f);
        layer.Offset = new Vector2(0.75f, 0f);
        layer.Material = new Material();
        layer.Material.TextureOffset = new Vector2(0.5f, 0.25f);

        // 0.75 + 0.5 = 1.25 wraps to 0.25, so the sum is wrapped again after adding.
        Assert.Equal(new Vector2(0.25f, 0.25f), layer.EffectiveOffset);
        // The 200 by 100 texture at 100 pixels per unit makes a 2 by 1 tile, so 20 by 3 units hold
        // 10 by 3 tiles.
        Assert.Equal(new Vector2(10f, 3f), layer.Repeats);
        Assert.Equal(new Vector3(20f, 3f, 0f), layer.Bounds.Size);
    }

    [Fact]
    public void MaterialValuesAreNamedAndDefaultWhenUnset()
    {
        var material = new Material("water");
        Assert.Equal(0f, material.GetFloat("_FlowSpeedY"));
        Assert.Equal(3f, material.GetFloat("_FlowSpeedY", 3f));

        material.SetFloat("_FlowSpeedY", 1.5f);
        var copy = material.Clone();
        // Changed after cloning, so the copy keeping 1.5 shows that the two do not share their
        // values.
        material.SetFloat("_FlowSpeedY", 2f);

        Assert.Equal(2f, material.GetFloat("_FlowSpeedY"));
        Assert.Equal(1.5f, copy.GetFloat("_FlowSpeedY"));
        Assert.Throws<ArgumentException>(() => material.SetFloat("", 1f));
    }
}
