/*
 * Checks a follow camera frame by frame: its zoom by level speed, its shake, its behaviour under
 * pause and its clamping to the level bounds. MainCamera pins the camera to one resting point and
 * freezes the level speed, so an offset from that point can come only from the shake, and the view
 * size only from the speed a test sets. The tests then change a single input, step the fixture and
 * read the camera's position and half height.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.World.Cameras;

namespace Orvanta.Game.Tests.World;

public sealed class CameraTests : IDisposable
{
    private static readonly Vector3 s_rest = new(0f, 0f, -10f);

    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>A main camera that reaches its target within one 60 Hz frame, at a level speed that stays where the test puts it.</summary>
    private CameraBehavior MainCamera(float speed = 0f, Action<CameraBehavior>? configure = null)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<CameraBehavior>();
        // With both zoom positions equal, the target does not depend on how far the camera is
        // zoomed out.
        follow.MinimumZoom = s_rest;
        follow.MaximumZoom = s_rest;
        follow.FollowsPlayerY = false;
        follow.CameraSpeed = 60f;
        follow.CameraCanOnlyMoveWithinBounds = false;
        // Runs after the defaults, so a test can override them, and before the first frame, so the
        // camera starts with the final values.
        configure?.Invoke(follow);
        // Without this the level would go on changing the speed, and with it the view size that
        // the tests compare exactly.
        _run.Level.SpeedAcceleration = 0f;
        _run.Level.Speed = speed;
        _run.Step();
        return follow;
    }

    private static float Size(CameraBehavior follow) => follow.GetComponent<Camera>()!.ViewHalfHeight;

    private static float Offset(CameraBehavior follow) => Vector3.Distance(follow.Transform.Position, s_rest);

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(25f, 4f)]
    [InlineData(50f, 5f)]
    public void TheViewWidensWithTheLevelSpeed(float speed, float size)
    {
        // The half height runs linearly from 3 at standstill to 5 at speed 50, so speed 25 gives 3
        // + 2 × 25 / 50 = 4.
        var follow = MainCamera(speed);
        Assert.Equal(size, Size(follow), 5);
    }

    [Fact]
    public void ADeathShakeStartsAtUpToFourUnitsAndEndsAfterOneSecond()
    {
        var follow = MainCamera();
        // X times Y is the largest offset and Y divided by Z the duration in seconds: (2, 2, 2)
        // gives 4 units and 1 second, (1, 0.5, 1) gives 0.5 units and half a second.
        follow.Shake(new Vector3(2f, 2f, 2f));

        var largest = 0f;
        _run.Step();
        for (var frame = 1; frame < 59; frame++)
        {
            largest = MathF.Max(largest, Offset(follow));
            // The allowed offset shrinks linearly with time: at frame 31 it is 4 × (1 - 30 / 60) =
            // 2.
            Assert.InRange(Offset(follow), 0f, 4f * (1f - ((frame - 1) / 60f)) + 1e-4f);
            _run.Step();
        }
        // The lower limit keeps the test from passing with a camera that hardly moves. By now 59
        // frames have run, one short of the full second.
        Assert.InRange(largest, 1f, 4f);
        Assert.True(follow.IsShaking);
        _run.Step(3);
        Assert.False(follow.IsShaking);
        Assert.Equal(s_rest, follow.Transform.Position);
    }

    [Fact]
    public void ASecondShakeRestartsTheShakeWithItsOwnValues()
    {
        var follow = MainCamera();
        follow.Shake(new Vector3(2f, 2f, 2f));
        _run.Step(15);

        // The first shake still has 45 of its 60 frames left. If it were added to the second, the
        // offset would pass 0.5 or the shake would outlast its 30 frames.
        follow.Shake(new Vector3(1f, 0.5f, 1f));
        for (var frame = 0; frame < 29; frame++)
        {
            _run.Step();
            Assert.InRange(Offset(follow), 0f, 0.5f + 1e-4f);
        }
        Assert.True(follow.IsShaking);
        _run.Step(2);
        Assert.False(follow.IsShaking);
        Assert.Equal(s_rest, follow.Transform.Position);
    }

    [Fact]
    public void WhilePausedTheCameraNeitherFollowsNorZoomsNorLetsTheShakeRunDown()
    {
        var follow = MainCamera(10f);
        follow.Shake(new Vector3(1f, 1f, 2f));
        _run.Step(10);
        _run.Game.Pause();
        // One paused frame runs before the values are read, so the comparison starts from the
        // state that the pause holds.
        _run.Step();
        var position = follow.Transform.Position;
        var size = Size(follow);

        _run.Level.Speed = 50f;
        // Speed and target both change during the pause, so a camera that still followed or zoomed
        // would show it.
        follow.MinimumZoom = follow.MaximumZoom = new Vector3(8f, 3f, -10f);
        _run.Step(120);
        Assert.Equal(position, follow.Transform.Position);
        Assert.Equal(size, Size(follow));
        Assert.True(follow.IsShaking);

        // A third of the half-second shake ran before the pause; the rest runs after it.
        _run.Game.UnPause();
        // The shake lasts 1 / 2 second, or 30 frames. With the 10 before the pause this makes 28,
        // and the next four end it.
        _run.Step(18);
        Assert.True(follow.IsShaking);
        _run.Step(4);
        Assert.False(follow.IsShaking);
        Assert.Equal(new Vector3(8f, 3f, -10f), follow.Transform.Position);
        Assert.Equal(5f, Size(follow), 5);
    }

    /// <summary>
    /// The limits are the level's half size less the view's half size: 20 - 5.33 = 14.67 across and
    /// 10 - 3 = 7 up. Z passes through unchanged.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Clamps => new()
    {
        // wanted position -> shown position; the level is 40 x 20 around the origin, the view 3 high at 16:9
        { new Vector3(3f, 2f, -10f), new Vector3(3f, 2f, -10f) },
        { new Vector3(100f, 50f, -10f), new Vector3(20f - (3f * 16f / 9f), 7f, -10f) },
        { new Vector3(-100f, -50f, -30f), new Vector3(-20f + (3f * 16f / 9f), -7f, -30f) },
        { new Vector3(0f, 9f, -10f), new Vector3(0f, 7f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void TheViewStaysInsideTheLevelRectangleExceptInDepth(Vector3 wanted, Vector3 shown)
    {
        // The default speed of 0 keeps the half height at 3, on which the expected limits rest.
        var follow = MainCamera(configure: f =>
        {
            f.CameraCanOnlyMoveWithinBounds = true;
            f.BottomLeftBounds = new Vector2(-20f, -10f);
            f.TopRightBounds = new Vector2(20f, 10f);
        });
        follow.MinimumZoom = follow.MaximumZoom = wanted;
        _run.Step();

        var at = follow.Transform.Position;
        Assert.Equal(shown.X, at.X, 4);
        Assert.Equal(shown.Y, at.Y, 4);
        Assert.Equal(shown.Z, at.Z, 4);
    }
}
