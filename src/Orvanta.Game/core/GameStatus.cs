/*
 * Run states that GameManager stores and the interface checks before acting.
 */
namespace Orvanta.Game.Core;

public enum GameStatus
{
    BeforeGameStart = 0,
    GameInProgress = 1,
    Paused = 2,
    GameOver = 3,
    LifeLost = 4,
}
