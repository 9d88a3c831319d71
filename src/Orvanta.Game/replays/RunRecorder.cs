using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.Replays;

/// <summary>
/// Records every run of the game scene: at its start it gives the run its seed and a fresh start
/// (<see cref="RunStart"/>), then keeps each frame's length, each change of the recorded actions
/// and of the pointer, and the vehicle's path. A run starts on the frame the tap to play, a retry
/// or a restart from the pause panel opens the controls, and ends at the crash, at such a restart,
/// when the scene goes or when the game stops.
/// Between runs the physics steps are held at their phase, so the frame a run starts on does
/// not decide which of its frames get a step.
/// </summary>
public class RunRecorder : Behaviour
{
    /// <summary>The actions whose changes a run keeps; with the pointer, all the input a run hears.</summary>
    public static readonly string[] RecordedActions =
    [
        GameControls.MainAction, GameControls.Left, GameControls.Right, GameControls.Pause, GameControls.Submit,
    ];

    private readonly bool[] _held = new bool[RecordedActions.Length];
    private readonly List<ReplayInput> _inputs = [];
    private readonly List<(int Frame, long Ticks)> _frameTicks = [];
    private readonly List<float> _track = [];
    private bool _recording;
    private bool _wasLive;
    private GameStatus _lastStatus = GameStatus.BeforeGameStart;
    private bool _pointerHeld;
    private Vector2 _pointerAt;
    private long _lastRealTicks;
    private int _frame;
    private long _startFrame;
    private ulong _seed;
    private string? _daily;
    private RunStartKind _kind;
    private bool _byPointer;
    private int _vehicle;

    /// <summary>The seed the next run takes instead of a fresh one (a replay's or the day's); used once.</summary>
    public ulong? NextSeed { get; set; }

    /// <summary>The UTC day of the next run when it is the daily challenge; used once.</summary>
    public string? NextDaily { get; set; }

    /// <summary>True while a run is being recorded.</summary>
    public bool Recording => _recording;

    /// <summary>Frames of the current run so far.</summary>
    public int RunFrame => _frame;

    /// <summary>The current run's daily date, or null.</summary>
    public string? CurrentDaily => _recording ? _daily : null;

    /// <summary>The best run of this process so far, by distance (the earlier of equals).</summary>
    public Replay? Best { get; private set; }

    /// <summary>The last run that ended.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Told each run as it ends, with its replay.</summary>
    public event Action<Replay>? RunEnded;

    /// <summary>Told each run as it starts, after the fresh start.</summary>
    public event Action? RunBegan;

    public static bool IsRecordedAction(string name) => name == Replay.PointerAction || Array.IndexOf(RecordedActions, name) >= 0;

    protected override void OnLateFrame()
    {
        var world = Runtime.Require();
        var level = LevelManager.Existing;
        var game = GameManager.Existing;
        if (level == null || game == null)
        {
            if (_recording)
            {
                EndRun(world, ended: false);
            }
            _wasLive = false;
            return;
        }
        var live = level._gameStartPause;
        var status = game.Status;
        if (!_recording && live && !_wasLive && _lastStatus != GameStatus.Paused && status != GameStatus.Paused)
        {
            BeginRun(world, level, _lastStatus == GameStatus.GameOver ? RunStartKind.Retry : RunStartKind.Play);
        }
        else if (_recording && status == GameStatus.BeforeGameStart && _lastStatus == GameStatus.Paused)
        {
            // RESTART on the pause panel: the run in flight stops and a new one starts as a retry does.
            EndRun(world, ended: false);
            BeginRun(world, level, RunStartKind.Retry);
        }
        else if (_recording)
        {
            RecordFrame(world, level);
            if (status == GameStatus.GameOver)
            {
                EndRun(world, ended: true);
            }
        }
        if (!_recording)
        {
            world.GameTime.RestartStepPhase();
        }
        _wasLive = live;
        _lastStatus = status;
    }

    /// <summary>Ends the run in flight, as when the game stops; its replay then counts like any other.</summary>
    public void Finish()
    {
        if (_recording)
        {
            EndRun(Runtime.Require(), ended: false);
        }
    }

    protected override void OnQuit() => Finish();

    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BeginRun(Runtime world, LevelManager level, RunStartKind kind)
    {
        var input = world.UserInput;
        _seed = NextSeed ?? (((ulong)world.Random.NextUInt() << 32) | world.Random.NextUInt());
        _daily = NextDaily;
        NextSeed = null;
        NextDaily = null;
        _kind = kind;
        _byPointer = input.WasPointerReleased(PointerButton.Left) || input.WasPointerPressed(PointerButton.Left);
        _vehicle = world.Preferences.GetInt(LevelManager.OwnedVehicleKey, 0);
        _startFrame = world.GameTime.FrameCount;
        _inputs.Clear();
        _frameTicks.Clear();
        _track.Clear();
        Array.Clear(_held);
        _pointerHeld = false;
        _frame = 0;
        _lastRealTicks = world.GameTime.RealTicks - FrameTicksNow(world);
        _recording = true;
        if (_byPointer)
        {
            // The click that started the run went down on an earlier frame; a replay presses there a frame before.
            _inputs.Add(new ReplayInput(-1, Replay.PointerAction, true, input.PointerPosition.X, input.PointerPosition.Y));
            _pointerHeld = true;
            _pointerAt = input.PointerPosition;
        }
        RunStart.Reset(world, _seed);
        RecordFrame(world, level);
        RunBegan?.Invoke();
    }

    private static long FrameTicksNow(Runtime world) =>
        Engine.Timing.GameClock.ToTicks(world.GameTime.RealDeltaTime);

    private void RecordFrame(Runtime world, LevelManager level)
    {
        var clock = world.GameTime;
        var ticks = clock.RealTicks - _lastRealTicks;
        _lastRealTicks = clock.RealTicks;
        if (_frameTicks.Count == 0 || _frameTicks[^1].Ticks != ticks)
        {
            _frameTicks.Add((_frame, ticks));
        }
        var input = world.UserInput;
        for (var i = 0; i < RecordedActions.Length; i++)
        {
            var held = input.IsActionBound(RecordedActions[i]) && input.IsActionHeld(RecordedActions[i]);
            if (held != _held[i])
            {
                _held[i] = held;
                _inputs.Add(new ReplayInput(_frame, RecordedActions[i], held));
            }
        }
        // A latch shows one edge a frame, so the held state and the position say all a replay needs.
        var pointerHeld = input.IsPointerHeld(PointerButton.Left);
        var at = input.PointerPosition;
        if (pointerHeld != _pointerHeld || (pointerHeld && at != _pointerAt))
        {
            _inputs.Add(new ReplayInput(_frame, Replay.PointerAction, pointerHeld, at.X, at.Y));
            _pointerHeld = pointerHeld;
            _pointerAt = at;
        }
        if (_frame % Replay.TrackEvery == 0 && level.CurrentPlayableCharacters.Count > 0 && level.CurrentPlayableCharacters[0] is { } vehicle && vehicle != null)
        {
            var position = vehicle.Transform.Position;
            _track.Add(position.X);
            _track.Add(position.Y);
            _track.Add(vehicle.Transform.Angles.Z);
        }
        _frame++;
    }

    // Once a run (the crash): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EndRun(Runtime world, bool ended)
    {
        _recording = false;
        var level = LevelManager.Existing;
        var replay = new Replay
        {
            Version = world.Application.Version,
            Seed = _seed,
            Vehicle = _vehicle,
            Daily = _daily,
            Start = _kind,
            StartedByPointer = _byPointer,
            StartFrame = _startFrame,
            Frames = _frame,
            Ended = ended,
            Distance = level?.DistancetoInt ?? 0,
            Coins = (int)(GameManager.Existing?.Points ?? 0f),
            Inputs = [.. _inputs],
            FrameTicks = [.. _frameTicks],
            Track = [.. _track],
        };
        Last = replay;
        if (Best is null || replay.Distance > Best.Distance)
        {
            Best = replay;
        }
        RunEnded?.Invoke(replay);
    }
}
