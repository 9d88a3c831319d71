using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Replays;

/// <summary>
/// Shows a recorded run in the game scene: the run's own input flies it (the player's keys, pad
/// and pointer reach only the viewer's controls), at its own frame lengths, paused or at twice the
/// speed (two frames of the world a shown frame, so it ends the same), under a banner that says it
/// is a replay. The run credits nothing. At its end the reached distance shows for a moment and
/// the home panel comes back, as it does on leaving early.
/// </summary>
public class ReplayViewer : Behaviour, IFrameDriver
{
    public const string PanelName = "ReplayPanel";
    public const string BannerText = "REPLAY";
    public const string PauseButtonName = "ReplayPauseButton";
    public const string SpeedButtonName = "ReplaySpeedButton";
    public const string ExitButtonName = "ReplayExitButton";
    public const string PauseText = "PAUSE";
    public const string ResumeText = "RESUME";
    public const string FastText = "2X SPEED";
    public const string NormalText = "1X SPEED";

    /// <summary>Seconds the reached distance stays up before the home panel comes back.</summary>
    public const float EndSeconds = 2.5f;

    private ReplayPlayer? _player;
    private SceneObject? _panel;
    private Text? _banner;
    private Text? _pauseCaption;
    private Text? _speedCaption;
    private Button? _pauseButton;
    private Button? _speedButton;
    private Button? _exitButton;
    private float _heldTimeScale = 1f;
    private float _endLeft = -1f;
    private bool _leaving;

    /// <summary>True while the run is held still.</summary>
    public bool Paused { get; private set; }

    /// <summary>1, or 2 while the run plays at twice the speed.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The distance the run reached, once it has ended; -1 before.</summary>
    public int EndDistance { get; private set; } = -1;

    public int FramesPerShownFrame => Paused ? 1 : Speed;

    public float NextFrameTime => _player?.NextFrameTime ?? HeadlessHost.DefaultFrameTime;

    /// <summary>Starts showing <paramref name="replay"/> in the game scene on its home panel; false when there is no scene to show it in.</summary>
    public static bool Watch(Runtime world, Replay replay)
    {
        var recorder = world.Scenes.FindFirst<RunRecorder>();
        var level = LevelManager.Existing;
        if (recorder is null || level == null || recorder.GetComponent<ReplayViewer>() != null)
        {
            return false;
        }
        level.WatchingReplay = true;
        var player = recorder.SceneObject.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        var viewer = recorder.SceneObject.AddComponent<ReplayViewer>();
        viewer._player = player;
        world.UserInput.DevicesMuted = true;
        world.FrameDriver = viewer;
        viewer.Build();
        return true;
    }

    /// <summary>Holds the run still, or lets it go on.</summary>
    public void TogglePause()
    {
        if (_player == null || EndDistance >= 0)
        {
            return;
        }
        Paused = !Paused;
        _player.Held = Paused;
        if (Paused)
        {
            _heldTimeScale = GameTime.TimeScale;
            GameTime.TimeScale = 0f;
        }
        else
        {
            GameTime.TimeScale = _heldTimeScale;
        }
        if (_pauseCaption != null)
        {
            _pauseCaption.Content = Paused ? ResumeText : PauseText;
        }
    }

    private void HoldLastFrame()
    {
        Paused = true;
        _heldTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        if (_player != null)
        {
            _player.Held = true;
        }
    }

    /// <summary>Switches between the recorded speed and twice that.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        if (_speedCaption != null)
        {
            _speedCaption.Content = Speed == 1 ? FastText : NormalText;
        }
    }

    /// <summary>Stops showing the run and brings the home panel back.</summary>
    public void Leave()
    {
        if (_leaving)
        {
            return;
        }
        _leaving = true;
        Release();
        LoadingSceneManager.LoadScene(VolarixEditScene.Name);
    }

    protected override void OnFrame()
    {
        if (_leaving)
        {
            return;
        }
        var input = Runtime.Require().UserInput;
        if (input.WasKeyPressed(Key.Escape))
        {
            Leave();
            return;
        }
        if (input.WasKeyPressed(Key.P))
        {
            TogglePause();
        }
        if (input.WasDevicePointerReleased)
        {
            Click(input.DevicePointerPosition);
        }
        if (EndDistance < 0 && _player is { IsDone: true })
        {
            EndDistance = LevelManager.Existing?.DistancetoInt ?? 0;
            _endLeft = EndSeconds;
            // The last frame stays on screen under the distance, as the run left it; only EXIT is left to press.
            if (!Paused)
            {
                HoldLastFrame();
            }
            _pauseButton?.SceneObject.SetActive(false);
            _speedButton?.SceneObject.SetActive(false);
            if (_banner != null)
            {
                _banner.Content = BannerText + "  ·  " + EndDistance.ToString(CultureInfo.InvariantCulture) + " M";
            }
            return;
        }
        if (_endLeft > 0f)
        {
            // A crash's hit-stop gives its time scale back when it ends; the last frame stays held regardless.
            GameTime.TimeScale = 0f;
            _endLeft -= GameTime.RealDeltaTime;
            if (_endLeft <= 0f)
            {
                Leave();
            }
        }
    }

    protected override void OnDestroyed() => Release();

    /// <summary>The player's pointer reaches the viewer's own buttons only: the game's pointer is the run's.</summary>
    private void Click(Vector2 at)
    {
        if (Hit(_exitButton, at))
        {
            Leave();
        }
        else if (Hit(_pauseButton, at))
        {
            TogglePause();
        }
        else if (Hit(_speedButton, at))
        {
            ToggleSpeed();
        }
    }

    private static bool Hit(Button? button, Vector2 at) => button != null && button.SceneObject.ActiveInTree && button.Rect.WorldRect.Contains(at);

    /// <summary>Gives the devices and the frames back and takes the viewer's panel and player away.</summary>
    private void Release()
    {
        var world = Runtime.Current;
        if (world is null)
        {
            return;
        }
        world.UserInput.DevicesMuted = false;
        if (ReferenceEquals(world.FrameDriver, this))
        {
            world.FrameDriver = null;
        }
        if (Paused)
        {
            Paused = false;
            // Held at a crash's hit-stop, the scale found was 0; the home panel runs at full speed.
            GameTime.TimeScale = _heldTimeScale > 0f ? _heldTimeScale : 1f;
        }
        if (_panel != null)
        {
            Destroy(_panel);
            _panel = null;
        }
        if (_player != null)
        {
            Destroy(_player);
            _player = null;
        }
        if (!IsDestroyed)
        {
            Destroy(this);
        }
    }

    private void Build()
    {
        var canvas = Runtime.Require().Scenes.FindObject("Canvas");
        if (canvas is null)
        {
            return;
        }
        _panel = ReplayViewerPanel.Build(canvas, this, out _banner, out _pauseButton, out _speedButton, out _exitButton);
        // The player's pointer cannot reach the HUD's pause button here, so it would only sit there inert;
        // leaving loads the scene afresh, which brings it back.
        (GUIManager.Existing as OrvantaGUIManager)?.HudPauseButton?.SetActive(false);
        _pauseCaption = _pauseButton.SceneObject.GetComponentInChildren<Text>();
        _speedCaption = _speedButton.SceneObject.GetComponentInChildren<Text>();
    }
}
