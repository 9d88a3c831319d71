using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.Replays;

/// <summary>
/// Plays a recorded run into a fresh game scene as its player did: once the home panel is up it
/// starts the run on the recorded frame (or as soon after as the scene allows) the way the run
/// was started, and from then on feeds each frame's recorded actions and pointer into the input
/// before the frame begins. Its host asks <see cref="NextFrameTime"/> for the length of each frame.
/// </summary>
public class ReplayPlayer : Behaviour
{
    public Replay? Replay;

    /// <summary>While true the run stands still: its frames wait, so it goes on where it stopped.</summary>
    public bool Held;

    private long _startFrame = -1;
    private int _nextInput;
    private int _nextTicks;
    private float _frameTime = HeadlessHost.DefaultFrameTime;
    private bool _retryOnFrame;

    /// <summary>The world frame the run starts on, once the scene is ready; -1 before.</summary>
    public long StartFrame => _startFrame;

    /// <summary>The world frame of the run's last recorded frame; -1 before the start is known.</summary>
    public long EndFrame => _startFrame < 0 || Replay is null ? -1 : _startFrame + Replay.Frames - 1;

    /// <summary>True once the run's last recorded frame has run.</summary>
    public bool IsDone => EndFrame >= 0 && GameTime.FrameCount >= EndFrame;

    /// <summary>Seconds the next frame lasts: the recorded length inside the run, 1/60 s before it.</summary>
    public float NextFrameTime => _frameTime;

    protected override void OnLateFrame()
    {
        var replay = Replay;
        if (replay is null || IsDone)
        {
            return;
        }
        var world = Runtime.Require();
        var now = world.GameTime.FrameCount;
        if (Held && _startFrame >= 0)
        {
            _startFrame++;
            return;
        }
        if (_startFrame < 0)
        {
            if (!Ready())
            {
                return;
            }
            // Two frames ahead at least: a run started by a click presses on the frame before.
            _startFrame = Math.Max(replay.StartFrame, now + 2);
            var recorder = GetComponent<RunRecorder>();
            if (recorder != null)
            {
                recorder.NextSeed = replay.Seed;
                recorder.NextDaily = replay.Daily;
            }
        }
        var frame = (int)(now + 1 - _startFrame);
        if (frame == 0 && replay.Start == RunStartKind.Retry)
        {
            if (replay.StartedByPointer)
            {
                SceneObject.AddComponent<ReplayRetry>();
            }
            else
            {
                _retryOnFrame = true;
            }
        }
        Feed(world.UserInput, replay, frame);
        _frameTime = frame >= 0 ? FrameTime(replay, frame) : HeadlessHost.DefaultFrameTime;
    }

    protected override void OnFrame()
    {
        if (_retryOnFrame && GameTime.FrameCount == _startFrame)
        {
            _retryOnFrame = false;
            Retry();
        }
    }

    /// <summary>
    /// The retry of the recorded run, in a scene that had no crash before it: the waiting vehicle
    /// goes as the crashed one had gone, and the retry control's own handlers bring the fresh one.
    /// </summary>
    public static void Retry()
    {
        var level = LevelManager.Existing;
        if (level != null)
        {
            foreach (var character in level.CurrentPlayableCharacters)
            {
                if (character != null)
                {
                    Destroy(character.SceneObject);
                }
            }
            level.CurrentPlayableCharacters.Clear();
        }
        Runtime.Require().Scenes.FindFirst<LevelSelector>(includeInactive: true)?.RestartGame();
        (GUIManager.Existing as OrvantaGUIManager)?._tapToRestart();
    }

    private void Feed(InputState input, Replay replay, int frame)
    {
        var inputs = replay.Inputs;
        while (_nextInput < inputs.Count && inputs[_nextInput].Frame <= frame)
        {
            var entry = inputs[_nextInput++];
            if (entry.Frame < frame || (replay.Start == RunStartKind.Retry && entry.Frame <= 0))
            {
                // What started a retry pressed a control a fresh scene does not show; the retry itself is played above.
                continue;
            }
            if (entry.IsPointer)
            {
                input.DrivePointer(new System.Numerics.Vector2(entry.X, entry.Y), entry.Pressed);
            }
            else if (input.IsActionBound(entry.Action))
            {
                input.DriveAction(entry.Action, entry.Pressed);
            }
        }
    }

    private float FrameTime(Replay replay, int frame)
    {
        var changes = replay.FrameTicks;
        while (_nextTicks + 1 < changes.Count && changes[_nextTicks + 1].Frame <= frame)
        {
            _nextTicks++;
        }
        var ticks = changes.Count > 0 ? changes[_nextTicks].Ticks : GameClock.ToTicks(HeadlessHost.DefaultFrameTime);
        return (float)((double)ticks / GameClock.TicksPerSecond);
    }

    private static bool Ready()
    {
        var level = LevelManager.Existing;
        var gui = GUIManager.Existing as OrvantaGUIManager;
        return GameStateManager.Existing is { State: GameState.Home }
            && GameManager.Existing is { Status: GameStatus.BeforeGameStart }
            && level is { _gameStartPause: false, CurrentPlayableCharacters.Count: > 0 }
            && gui is { DialogOpen: false, DialogClosedThisFrame: false };
    }
}
