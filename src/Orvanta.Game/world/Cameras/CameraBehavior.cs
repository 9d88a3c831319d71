/*
 * Eases the camera each frame towards the player's position plus an offset, with both the offset
 * and the view size set by the level's speed as a share of its maximum. The order in OnFrame
 * matters: the allowed range depends on the new view size, the eased position is clamped to that
 * range, and the shake is added last. Shake only stores its three numbers, which later frames
 * consume. Initialize has to run first, because it finds the camera and records what ResetCamera
 * restores.
 */
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Cameras;

/// <summary>
/// Orthographic side view that follows the first character, zooms out as the level speeds up,
/// stays inside the level rectangle, shakes on request and freezes while the game is paused.
/// </summary>
public class CameraBehavior : Behaviour
{
    public Vector3 MinimumZoom;
    public float MinimumZoomOrthographic = 3f;
    public Vector3 MaximumZoom;
    public float MaximumZoomOrthographic = 5f;
    public bool FollowsPlayerX;
    public bool FollowsPlayerY = true;
    public bool FollowsPlayerZ;
    public float CameraSpeed;
    public bool CameraCanOnlyMoveWithinBounds = true;
    public Vector2 BottomLeftBounds;
    public Vector2 TopRightBounds;
    public bool EnableEffectsOnMobile;

    protected Vector3 _initialPosition;
    protected float _initialSize;
    protected Camera? _camera;
    protected Vector3 _playerPosition;
    protected Vector3 _currentZoomOffset;
    protected float _xMin;
    protected float _xMax;
    protected float _yMin;
    protected float _yMax;
    protected Vector3 _newCameraPosition;
    protected float _shakeIntensity;
    protected float _shakeDecay;
    protected float _shakeDuration;

    public bool IsShaking => _shakeDuration > 0f;

    protected override void OnFirstFrame() => Initialize();

    protected virtual void Initialize()
    {
        _camera = GetComponent<Camera>();
        RemoveEffectsOnMobile();
        // Taken before the move to MinimumZoom below, so ResetCamera returns to where the scene
        // placed the camera.
        _initialPosition = Transform.Position;
        _initialSize = MinimumZoomOrthographic;
        var level = LevelManager.Existing;
        _playerPosition = level?.StartingPosition != null ? level.StartingPosition.Transform.Position : Vector3.Zero;
        if (_camera != null)
        {
            _camera.ViewHalfHeight = _initialSize;
        }
        Transform.Position = MinimumZoom;
    }

    protected override void OnFrame()
    {
        var game = GameManager.Existing;
        if (game != null && game.Status == GameStatus.Paused)
        {
            // Leaving here also holds the shake's countdown, so a shake interrupted by a pause
            // carries on afterwards.
            return;
        }
        var level = LevelManager.Existing;
        if (level != null && level.CurrentPlayableCharacters.Count > 0 && level.CurrentPlayableCharacters[0] != null)
        {
            _playerPosition = level.CurrentPlayableCharacters[0].Transform.Position;
        }
        // An axis that is not followed counts as zero, so the zoom offset alone decides the
        // camera's place on it.
        _playerPosition = new Vector3(
            FollowsPlayerX ? _playerPosition.X : 0f,
            FollowsPlayerY ? _playerPosition.Y : 0f,
            FollowsPlayerZ ? _playerPosition.Z : 0f);
        // Zero without a level or a maximum speed, which avoids dividing by zero. The ratio is not
        // capped: half speed gives a default size of 3 + 2 * 0.5 = 4, and a speed above the
        // maximum goes past 5.
        var s = level != null && level.MaximumSpeed != 0f ? level.Speed / level.MaximumSpeed : 0f;
        if (_camera != null)
        {
            _camera.ViewHalfHeight = MinimumZoomOrthographic + ((MaximumZoomOrthographic - MinimumZoomOrthographic) * s);
        }
        _currentZoomOffset = MinimumZoom + ((MaximumZoom - MinimumZoom) * s);
        GetLevelBounds();
        var deltaTime = GameTime.DeltaTime;
        // The factor is capped at 1 so that a long frame lands on the target instead of
        // overshooting it.
        _newCameraPosition = Vector3.Lerp(Transform.Position, _currentZoomOffset + _playerPosition, Math.Clamp(CameraSpeed * deltaTime, 0f, 1f));
        if (CameraCanOnlyMoveWithinBounds)
        {
            // In a level narrower than the view the minimum exceeds the maximum, and Math.Clamp
            // throws on such a pair, hence the ordering. Sides at -4 and 4 with an inset of 5 give
            // 1 and -1, so X stays between -1 and 1.
            _newCameraPosition.X = Math.Clamp(_newCameraPosition.X, MathF.Min(_xMin, _xMax), MathF.Max(_xMin, _xMax));
            _newCameraPosition.Y = Math.Clamp(_newCameraPosition.Y, MathF.Min(_yMin, _yMax), MathF.Max(_yMin, _yMax));
        }
        var shake = Vector3.Zero;
        if (_shakeDuration > 0f)
        {
            // The reach is at most intensity times remaining duration, so it fades out. With (0.6,
            // 0.25, 1) it starts at 0.15 units and ends after 0.25 seconds.
            shake = InsideUnitSphere() * _shakeIntensity * _shakeDuration;
            _shakeDuration -= _shakeDecay * deltaTime;
        }
        Transform.Position = _newCameraPosition + shake;
        if (game != null && game.Status == GameStatus.GameOver)
        {
            var source = GetComponent<SoundPlayer>();
            if (source != null)
            {
                source.Volume = 0f;
                source.Stop();
                source.Loop = false;
            }
        }
    }

    /// <summary>Starts a shake of (intensity, duration, decay), replacing any shake in progress.</summary>
    public virtual void Shake(Vector3 shakeParameters)
    {
        _shakeIntensity = shakeParameters.X;
        _shakeDuration = shakeParameters.Y;
        _shakeDecay = shakeParameters.Z;
    }

    public virtual void ResetCamera()
    {
        Transform.Position = _initialPosition;
        if (_camera != null)
        {
            _camera.ViewHalfHeight = _initialSize;
        }
    }

    /// <summary>The desktop build has no post-processing stack, so there is nothing to strip.</summary>
    protected virtual void RemoveEffectsOnMobile()
    {
    }

    /// <summary>
    /// Insets the level rectangle by half the view, giving limits for the camera's centre: a half
    /// height of 3 at 16:9 takes 5.33 off each side and 3 off top and bottom.
    /// </summary>
    protected virtual void GetLevelBounds()
    {
        var main = Camera.Main ?? _camera;
        var h = main?.ViewHalfHeight ?? MinimumZoomOrthographic;
        var a = main?.Aspect ?? (16f / 9f);
        _xMin = BottomLeftBounds.X + (h * a);
        _xMax = TopRightBounds.X - (h * a);
        _yMin = BottomLeftBounds.Y + h;
        _yMax = TopRightBounds.Y - h;
    }

    /// <summary>
    /// Draws points in a cube until one lands inside the sphere, so no direction is favoured; the
    /// number of random draws varies.
    /// </summary>
    private static Vector3 InsideUnitSphere()
    {
        var random = Runtime.Require().Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
