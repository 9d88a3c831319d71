/*
 * Names the leaderboard window's views; saving a name selects LeaderboardView.
 */
namespace Orvanta.Game.Online;

public enum LeaderboardState
{
    LoginView = 0,
    NewUserNameView = 1,
    UpdateUserNameView = 2,
    LeaderboardView = 3,
}
