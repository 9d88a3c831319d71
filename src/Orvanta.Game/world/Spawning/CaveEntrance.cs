using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// The stretch of cave already on screen before a run: a row of ceiling and floor pieces that
/// wait while the player reads the home panel, scroll off like any piece once the run starts,
/// and are laid out again for the next run. The spawners take over from the right.
/// </summary>
public class CaveEntrance : Behaviour
{
    /// <summary>Templates for the cave and, for the vehicle that flies the sky, for the sky.</summary>
    public SceneObject? CaveCeiling;
    public SceneObject? CaveFloor;
    public SceneObject? SkyCeiling;
    public SceneObject? SkyFloor;
    public List<int> SkyVehicles = [2];

    /// <summary>The wall chains that carry on from the entrance's last pieces.</summary>
    public CaveWallSpawner? CeilingSpawner;
    public CaveWallSpawner? FloorSpawner;

    public float FromX = -12f;
    public float ToX = 13f;
    public float CeilingY;
    public float FloorY;

    private readonly List<SceneObject> _pieces = [];

    // The pieces of the last run, renewed for the next one, with the template each was made from.
    private readonly List<SceneObject> _templates = [];
    private readonly SpareCopies _spares = new();
    private float _lastDistance;
    private bool _moving = true;
    private bool _placed;
    private bool _laidSky;

    protected override void OnFrame()
    {
        var game = GameManager.Existing;
        var level = LevelManager.Existing;
        if (game == null || level == null)
        {
            return;
        }
        // A fresh run (the first, or a retry that set the distance back) gets a fresh entrance.
        if (!_placed || level.DistanceTraveled < _lastDistance)
        {
            Place();
        }
        _lastDistance = level.DistanceTraveled;
        var moving = game.Status == GameStatus.GameInProgress;
        if (moving != _moving)
        {
            SetMoving(moving);
        }
    }

    /// <summary>
    /// A run starts: the row is laid out of pieces as new, as a fresh scene has it. The pieces of
    /// the last run are renewed rather than made again: a renewed piece starts moving on the frame
    /// after it is laid, in the order of a new one, as a fresh scene's do.
    /// </summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StartRun()
    {
        for (var i = 0; i < _pieces.Count; i++)
        {
            _spares.Keep(_pieces[i], _templates[i]);
        }
        _pieces.Clear();
        _templates.Clear();
        Place();
    }

    /// <summary>
    /// Lays the row out again for the chosen vehicle's world, waiting for the run to start. A
    /// retry in the same world lays out the pieces it already has instead of making new ones.
    /// </summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Place()
    {
        var sky = SkyVehicles.Contains(LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0));
        if (!_placed || sky != _laidSky)
        {
            DropPieces();
        }
        _placed = true;
        _laidSky = sky;
        // Laid out for a run at its start: only a later reset of the distance lays it out again.
        _lastDistance = 0f;
        var next = 0;
        var ceiling = Row(sky ? SkyCeiling : CaveCeiling, CeilingY, ref next);
        var floor = Row(sky ? SkyFloor : CaveFloor, FloorY, ref next);
        if (ceiling != null)
        {
            CeilingSpawner?.ContinueFrom(ceiling);
        }
        if (floor != null)
        {
            FloorSpawner?.ContinueFrom(floor);
        }
        SetMoving(GameManager.Existing?.Status == GameStatus.GameInProgress);
    }

    /// <summary>
    /// Lays one row of flat pieces, reusing the pieces from <paramref name="next"/> on, and returns
    /// its rightmost piece, where the wall goes on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SceneObject? Row(SceneObject? template, float y, ref int next)
    {
        if (template == null)
        {
            return null;
        }
        var width = PieceWidth(template);
        SceneObject? last = null;
        for (var x = FromX + (width / 2f); x - (width / 2f) < ToX; x += width)
        {
            if (next < _pieces.Count)
            {
                last = _pieces[next];
                last.Transform.Position = new Vector3(x, y, 0f);
                last.SetActive(true);
            }
            else
            {
                last = _spares.Take(template, new Vector3(x, y, 0f), SceneObject);
                _pieces.Add(last);
                _templates.Add(template);
            }
            next++;
        }
        return last;
    }

    private void DropPieces()
    {
        foreach (var piece in _pieces)
        {
            Destroy(piece);
        }
        foreach (var piece in _spares.Copies)
        {
            Destroy(piece);
        }
        _pieces.Clear();
        _templates.Clear();
        _spares.Clear();
    }

    private static float PieceWidth(SceneObject template)
    {
        var box = template.GetComponent<Engine.Physics.BoxShape2D>();
        return box != null && box.Size.X > 0f ? box.Size.X : 2f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetMoving(bool moving)
    {
        _moving = moving;
        foreach (var piece in _pieces)
        {
            var mover = piece.GetComponent<MovingObject>();
            if (mover != null)
            {
                mover.Enabled = moving;
            }
        }
    }
}
