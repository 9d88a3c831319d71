/*
 * Pins the mapping between layer names and numbers and the bit masks built from it. A plain lookup
 * answers an unknown name with -1, while building a mask from one throws; registration accepts an
 * exact repeat but refuses a clash.
 */
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

public sealed class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ground", 8)]
    [InlineData("Player", 9)]
    [InlineData("Obstacle", 10)]
    [InlineData("Pickup", 11)]
    [InlineData("ground", -1)]
    [InlineData("", -1)]
    public void BuiltInNamesMapBothWays(string name, int layer)
    {
        Assert.Equal(layer, Layers.LayerNamed(name));
        // Unknown names give -1 and have no way back; "ground" is one of them because names are
        // case-sensitive.
        if (layer >= 0)
        {
            Assert.Equal(name, Layers.NameOfLayer(layer));
        }
    }

    [Fact]
    public void MasksCombineTheNamedBitsAndUnknownNamesAreAnError()
    {
        // Bits 8 and 9 give 256 + 512 = 768. No names give an empty mask, and all 32 bits set read
        // as -1.
        Assert.Equal((1 << 8) | (1 << 9), Layers.MaskOf("Ground", "Player"));
        Assert.Equal(0, Layers.MaskOf());
        Assert.Equal(-1, Layers.AllLayers);
        var error = Assert.Throws<ArgumentException>(() => Layers.MaskOf("Ground", "Gruond"));
        Assert.Contains("Gruond", error.Message, StringComparison.Ordinal);
        Assert.Equal(string.Empty, Layers.NameOfLayer(40));
    }

    [Fact]
    public void RegisteringNamesAFreeLayerOnceAndRefusesClashes()
    {
        Layers.Register(20, "Scenery");
        Layers.Register(20, "Scenery");

        Assert.Equal(20, Layers.LayerNamed("Scenery"));
        Assert.Equal(1 << 20, Layers.MaskOf("Scenery"));
        // Assert.Throws demands the exact type, so a taken name, a taken number and a number past
        // 31 must each fail in their own way.
        Assert.Throws<ArgumentException>(() => Layers.Register(21, "Ground"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(8, "Floor"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "Beyond"));
        Assert.Throws<ArgumentException>(() => Layers.Register(22, " "));
        Assert.Equal("Ground", Layers.NameOfLayer(8));
    }
}
