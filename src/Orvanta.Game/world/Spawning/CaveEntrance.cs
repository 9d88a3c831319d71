using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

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
    public int SkyVehicle = 2;

    public float FromX = -12f;
    public float ToX = 13f;
    public float CeilingY;
    public float FloorY;

    private readonly List<SceneObject> _pieces = [];
    private float _lastDistance;
    private bool _moving = true;
    private bool _placed;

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

    /// <summary>Lays the row out again for the chosen vehicle's world, waiting for the run to start.</summary>
    public void Place()
    {
        foreach (var piece in _pieces)
        {
            Destroy(piece);
        }
        _pieces.Clear();
        _placed = true;
        var sky = LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0) == SkyVehicle;
        Row(sky ? SkyCeiling : CaveCeiling, CeilingY);
        Row(sky ? SkyFloor : CaveFloor, FloorY);
        SetMoving(GameManager.Existing?.Status == GameStatus.GameInProgress);
    }

    private void Row(SceneObject? template, float y)
    {
        if (template == null)
        {
            return;
        }
        var width = PieceWidth(template);
        for (var x = FromX + (width / 2f); x - (width / 2f) < ToX; x += width)
        {
            _pieces.Add(SceneObject.Copy(template, new Vector3(x, y, 0f), SceneObject));
        }
    }

    private static float PieceWidth(SceneObject template)
    {
        var box = template.GetComponent<Engine.Physics.BoxShape2D>();
        return box != null && box.Size.X > 0f ? box.Size.X : 2f;
    }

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
