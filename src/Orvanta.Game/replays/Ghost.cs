using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Replays;

/// <summary>
/// The best run of the vehicle flying, a translucent picture only, along its recorded path
/// frame by frame beside the player; it touches nothing, so a run goes the same with or without it.
/// Shown unless the player switched it off ("GhostOn"), and gone when its run crashed.
/// </summary>
public class Ghost : Behaviour
{
    public SpriteDrawer? Picture;

    /// <summary>The ghost's picture of each vehicle, by vehicle number.</summary>
    public List<Sprite> Sprites = [];

    /// <summary>How much larger than its sprite's own size the picture is drawn, as the vehicles are.</summary>
    public float SizeScale = 1f;

    private RunRecorder? _recorder;
    private IReadOnlyList<float>? _track;

    /// <summary>The run the ghost flies in the current run (also once it has crashed), or null.</summary>
    public Replay? Flying { get; private set; }

    /// <summary>
    /// Where a path recorded every <see cref="Replay.TrackEvery"/> frames has the vehicle on
    /// <paramref name="frame"/> of its run, halfway between two entries on the frames in between;
    /// false past its end.
    /// </summary>
    public static bool TryPlace(IReadOnlyList<float> track, int frame, out Vector3 position, out float tilt)
    {
        var entry = frame / Replay.TrackEvery;
        var count = track.Count / 3;
        if (frame < 0 || entry >= count)
        {
            position = default;
            tilt = 0f;
            return false;
        }
        var at = entry * 3;
        position = new Vector3(track[at], track[at + 1], 0f);
        tilt = track[at + 2];
        var between = (frame % Replay.TrackEvery) / (float)Replay.TrackEvery;
        if (between > 0f && entry + 1 < count)
        {
            position = Vector3.Lerp(position, new Vector3(track[at + 3], track[at + 4], 0f), between);
            tilt += (track[at + 5] - tilt) * between;
        }
        return true;
    }

    protected override void OnFirstFrame()
    {
        _recorder = Runtime.Require().Scenes.FindFirst<RunRecorder>();
        if (_recorder != null)
        {
            _recorder.RunBegan += Choose;
            _recorder.RunEnded += End;
        }
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (_recorder != null)
        {
            _recorder.RunBegan -= Choose;
            _recorder.RunEnded -= End;
        }
    }

    protected override void OnFrame()
    {
        if (_track is null || _recorder is null || Picture is null)
        {
            return;
        }
        // The recorder counts a frame at its end, so the count so far is this frame's number.
        if (!_recorder.Recording)
        {
            Hide();
            return;
        }
        if (!TryPlace(_track, _recorder.RunFrame, out var position, out var tilt))
        {
            // Its run crashed here: the ghost is gone for the rest of this one.
            _track = null;
            Picture.Visible = false;
            return;
        }
        Transform.Position = position;
        Transform.Angles = new Vector3(0f, 0f, tilt);
        Picture.Visible = true;
    }

    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Choose()
    {
        Hide();
        var world = Runtime.Require();
        // A watched run is the best run itself: its ghost would only cover it.
        if (!world.Preferences.GetBool(SettingsManager.GhostKey, true) || LevelManager.IsWatchingReplay)
        {
            return;
        }
        var vehicle = world.Preferences.GetInt(LevelManager.OwnedVehicleKey, 0);
        var best = world.Scenes.FindFirst<BestRunStore>()?.Best(vehicle);
        if (best is null || Picture is null || vehicle < 0 || vehicle >= Sprites.Count)
        {
            return;
        }
        Picture.Sprite = Sprites[vehicle];
        Picture.Size = Sprites[vehicle].WorldSize * SizeScale;
        Flying = best;
        _track = best.Track;
    }

    private void End(Replay run) => Hide();

    private void Hide()
    {
        Flying = null;
        _track = null;
        if (Picture != null)
        {
            Picture.Visible = false;
        }
    }
}
