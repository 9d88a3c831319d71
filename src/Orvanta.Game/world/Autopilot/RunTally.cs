using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Autopilot;

/// <summary>Counts runs, the best distance and the coins collected across runs, by watching the game's status.</summary>
public class RunTally : Behaviour
{
    private GameStatus _lastStatus = GameStatus.BeforeGameStart;

    public int Runs { get; private set; }

    public int BestDistance { get; private set; }

    public int GameOvers { get; private set; }

    /// <summary>Seconds of game time the first run lasted (so far, while it goes on).</summary>
    public float FirstRunSeconds { get; private set; }

    /// <summary>Coins of finished runs; <see cref="Coins"/> adds the run in progress.</summary>
    public int CoinsBanked { get; private set; }

    public int Coins
    {
        get
        {
            var game = GameManager.Existing;
            return CoinsBanked + (game != null && game.Status != GameStatus.GameOver ? (int)game.Points : 0);
        }
    }

    protected override void OnLateFrame()
    {
        var game = GameManager.Existing;
        var level = LevelManager.Existing;
        if (game == null)
        {
            return;
        }
        if (level is { WatchingReplay: true })
        {
            // A watched replay is not a run of this session.
            _lastStatus = game.Status;
            return;
        }
        if (level != null && level.DistancetoInt > BestDistance)
        {
            BestDistance = level.DistancetoInt;
        }
        var status = game.Status;
        if (Runs == 1 && GameOvers == 0 && status == GameStatus.GameInProgress)
        {
            FirstRunSeconds += GameTime.DeltaTime;
        }
        if (status != _lastStatus)
        {
            if (status == GameStatus.GameInProgress)
            {
                Runs++;
            }
            else if (status == GameStatus.GameOver)
            {
                GameOvers++;
                CoinsBanked += (int)game.Points;
            }
            _lastStatus = status;
        }
    }
}
