/*
 * Checks the moving scenery: looping layers, scrolling texture offsets, water flow, ground shadows
 * and the background per vehicle. Each scene test builds its objects inside the host's Build
 * callback, steps a number of frames and compares positions or material values with figures worked
 * out by hand. A frame lasts a sixtieth of a second, so 150 frames are 2.5 seconds. The flow
 * formula is also tested directly as a static function, without a scene.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.World.Scenery;

namespace Orvanta.Game.Tests.World;

public sealed class SceneryTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PossibleDirections.Left)]
    [InlineData(PossibleDirections.Right)]
    [InlineData(PossibleDirections.Up)]
    [InlineData(PossibleDirections.Down)]
    [InlineData(PossibleDirections.Forwards)]
    [InlineData(PossibleDirections.Backwards)]
    public void AParallaxLayerJumpsBackOneWidthOncePastItsStartAndItsCloneKeepsTheGapFilled(PossibleDirections direction)
    {
        // Assigned inside the Build callback, which has run by the time the layer is first used
        // below; the null is only a placeholder for the compiler.
        Parallax layer = null!;
        var start = new Vector3(1f, 2f, 3f);
        _host.Build(() =>
        {
            var holder = new SceneObject("Layer");
            holder.Transform.Position = start;
            holder.AddComponent<BoxShape3D>().Size = new Vector3(20f, 20f, 20f);
            layer = holder.AddComponent<Parallax>();
            // Without a level manager, 100 moves 10 units per second.
            layer.ParallaxSpeed = 100f;
            layer.ParallaxDirection = direction;
        });
        var axis = Parallax.DirectionVector(direction);

        // 150 frames at 60 per second are 2.5 seconds, which at 10 units per second gives 25
        // units.
        _host.Step(150);

        // 25 units travelled: one jump back of 20 leaves the layer 5 along its direction.
        var travelled = Vector3.Dot(layer.Transform.Position - start, axis);
        Assert.Equal(5f, travelled, 1);
        // The layer and its clone differ on one axis, so adding the three components gives the
        // signed gap whichever axis that is. It is expected as plus 20 in all six directions,
        // opposite ones included.
        var gap = layer.Clone!.Transform.Position - layer.Transform.Position;
        Assert.Equal(20f, gap.X + gap.Y + gap.Z, 3);
        // The clone has to follow the layer without scrolling by itself; a Parallax of its own
        // would move it a second time.
        Assert.Null(layer.Clone.GetComponent<Parallax>());
    }

    [Fact]
    public void ATwentyUnitLayerAtLevelSpeedTenNeverLeavesItsStartByAWidth()
    {
        Parallax layer = null!;
        _host.Build(() =>
        {
            var level = new SceneObject("Level").AddComponent<LevelManager>();
            // Equal initial and maximum speeds pin the level speed, so the distance covered
            // depends on the frame count alone.
            level.InitialSpeed = 10f;
            level.MaximumSpeed = 10f;
            var holder = new SceneObject("Layer");
            holder.AddComponent<BoxShape3D>().Size = new Vector3(20f, 5f, 1f);
            layer = holder.AddComponent<Parallax>();
            layer.ParallaxSpeed = 10f;
        });

        var lowest = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            _host.Step();
            lowest = MathF.Min(lowest, layer.Transform.Position.X);
            // The layer starts at 0 and scrolls left without a direction being set, so X runs from
            // 0 down to -20 and jumps back by the 20 unit width.
            Assert.InRange(layer.Transform.Position.X, -20f, 0f);
        }
        // Guards against a layer that stands still, which would pass the range check on every
        // frame; it must come within one unit of the full width.
        Assert.True(lowest < -19f);
    }

    [Fact]
    public void TheScrollOffsetWrapsBelowOneOncePerSecondAtLevelSpeedOne()
    {
        ParallaxOffset offset = null!;
        SpriteDrawer renderer = null!;
        _host.Build(() =>
        {
            var level = new SceneObject("Level").AddComponent<LevelManager>();
            level.InitialSpeed = 1f;
            level.MaximumSpeed = 1f;
            var holder = new SceneObject("Layer");
            renderer = holder.AddComponent<SpriteDrawer>();
            offset = holder.AddComponent<ParallaxOffset>();
            // At level speed 1 a Speed of 300 moves the offset by 1 per second, so 2.5 seconds
            // cross the wrap point twice and end near 0.5.
            offset.Speed = 300f;
            offset.yOffset = 0.25f;
        });

        var wraps = 0;
        var last = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            _host.Step();
            Assert.InRange(offset.Position, 0f, 1f);
            // The offset only grows between wraps, so a value below that of the frame before marks
            // one wrap.
            if (offset.Position < last)
            {
                wraps++;
            }
            last = offset.Position;
        }

        Assert.Equal(2, wraps);
        Assert.Same(offset, ParallaxOffset.CurrentParallaxOffset);
        // X comes from the running offset and Y stays at the fixed yOffset.
        Assert.Equal(new Vector2(offset.Position, 0.25f), renderer.Material!.TextureOffset);
    }

    /// <summary>
    /// Flow is interpolated by where the speed lies between initial and maximum: 30 is halfway from
    /// 10 to 50, so the flow is halfway from 1 to 3, which is 2. The last two rows have initial
    /// equal to maximum, where that fraction would divide by zero; the minimum flow is expected
    /// instead, even at speed 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 50f, 1f, 3f, 1f)]
    [InlineData(50f, 10f, 50f, 1f, 3f, 3f)]
    [InlineData(30f, 10f, 50f, 1f, 3f, 2f)]
    [InlineData(10f, 10f, 10f, 1f, 3f, 1f)]
    [InlineData(15f, 10f, 10f, 1f, 3f, 1f)]
    public void WaterFlowsFromItsMinimumAtTheInitialSpeedToItsMaximumAtTheTopSpeed(float speed, float initial, float maximum, float minFlow, float maxFlow, float expected)
    {
        var flow = WaterSpeed.Flow(speed, initial, maximum, minFlow, maxFlow);

        Assert.True(float.IsFinite(flow));
        Assert.Equal(expected, flow, 4);
    }

    [Fact]
    public void TheWaterWritesItsFlowIntoItsOwnMaterialEachFrame()
    {
        LevelManager level = null!;
        ScrollingTexture water = null!;
        _host.Build(() =>
        {
            level = new SceneObject("Level").AddComponent<LevelManager>();
            // With both speeds at 10 the level has no speed range, so the flow stays at its
            // minimum of 2 and never nears 6.
            level.InitialSpeed = 10f;
            level.MaximumSpeed = 10f;
            var holder = new SceneObject("Water");
            water = holder.AddComponent<ScrollingTexture>();
            var flow = holder.AddComponent<WaterSpeed>();
            flow.MinimumWaterSpeed = 2f;
            flow.MaximumWaterSpeed = 6f;
            holder.AddComponent<WaterSurface>();
        });

        _host.Step(3);

        Assert.Equal(2f, water.Material!.GetFloat(WaterSpeed.FlowSpeedProperty));
        Assert.Equal(new Vector2(0.2f, 0f), water.Speed);
    }

    [Fact]
    public void AShadowHidesWithNoGroundWithinReachAndComesBackOverGround()
    {
        SceneObject flyer = null!;
        Shadow shadow = null!;
        _host.Build(() =>
        {
            var ground = new SceneObject("Ground") { Layer = Layers.LayerNamed("Ground") };
            ground.Transform.Position = new Vector3(0f, -4f, 0f);
            ground.AddComponent<BoxShape2D>().Size = new Vector2(40f, 2f);
            var picture = SceneObject.CreateTemplate("ShadowPicture");
            picture.AddComponent<SpriteDrawer>();
            flyer = new SceneObject("Flyer");
            flyer.AddComponent<BoxShape2D>().Size = new Vector2(1f, 1f);
            shadow = flyer.AddComponent<Shadow>();
            shadow.ShadowBlueform = picture;
            // The mask restricts the search to the Ground layer, so the flyer's own box cannot be
            // taken for the ground.
            shadow.GroundMask = Layers.MaskOf("Ground");
        });

        _host.Step();
        Assert.True(shadow.ShadowShown);
        var near = shadow.ShadowObject!.Transform.Position;
        // Ground top at -3, flyer at 0: h = -3 + 0.5 = -2.5, shifted 0.3 to the left per unit of height.
        Assert.Equal(-0.75f, near.X, 3);
        Assert.Equal(-3f, near.Y, 3);
        // The shadow shrinks with height: at 2.5 units above the ground its scale is 1 / 2.25,
        // about 0.444.
        Assert.Equal(1f / 2.25f, shadow.ShadowObject.Transform.LocalScale.X, 3);

        // At 8 the flyer is 11 units above the ground top and the shadow hides; at 2 it is 5 units
        // above and the shadow returns. The reach therefore lies somewhere between those
        // distances.
        flyer.Transform.Position = new Vector3(0f, 8f, 0f);
        _host.Step();
        Assert.False(shadow.ShadowShown);

        flyer.Transform.Position = new Vector3(0f, 2f, 0f);
        _host.Step();
        Assert.True(shadow.ShadowShown);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, -1)]
    public void TheBackgroundOfTheChosenVehicleShowsAndANumberWithoutOneShowsNone(int vehicle, int shown)
    {
        var backgrounds = new List<SceneObject>();
        // Stored before the scene is built, so the changer finds the choice when it starts.
        LocalPrefs.SetInt(LevelManager.OwnedVehicleKey, vehicle);
        _host.Build(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                backgrounds.Add(new SceneObject("Background" + i));
            }
            new SceneObject("Changer").AddComponent<BackGroudChanger>().Backgrounds = backgrounds;
        });

        _host.Step();

        for (var i = 0; i < backgrounds.Count; i++)
        {
            // The vehicle number is a zero-based index into the list. For vehicle 5 the expected
            // index is -1, which matches no background, so all three must be inactive.
            Assert.Equal(i == shown, backgrounds[i].ActiveFlag);
        }
    }
}
