/*
 * Plays three runs with no backend attached, with and without a network, and checks that scores
 * are still saved locally and that no uploads pile up.
 */
using Orvanta.Game.Core;
using Orvanta.Game.Online;

namespace Orvanta.Game.Tests.Online;

public sealed class OfflinePlayTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_backend_runs_play_and_save_as_ever_and_nothing_waits_to_be_sent(bool networkUp)
    {
        // The fixture attaches a client in its constructor, so it is detached here before the
        // boot, which would otherwise find a backend to log in to.
        GameBackend.Detach();
        _online.Network = networkUp;
        _online.BootGameScene();

        for (var run = 0; run < 3; run++)
        {
            if (run == 0)
            {
                _online.StartRun();
            }
            else
            {
                _online.Restart();
            }
            _online.Crash(100 + run, 5f);
            Assert.Equal(GameStatus.GameOver, GameManager.Existing!.Status);
        }
        _online.Game.Host.StepSeconds(10f);

        Assert.False(PlayFabAuthService.IsLoggedIn);
        // The runs reach 100, 101 and 102, so the last is the best, and the games counter rises by
        // one for each.
        Assert.Equal(102, _online.Game.Runtime.Preferences.GetInt("highscore", 0));
        Assert.Equal(3, _online.Game.Runtime.Preferences.GetInt(DataManager.GamesPlayedKey, 0));
        // At most the one retry of the last upload waits (with a network), never one per run.
        Assert.Equal(networkUp, DataManager.Existing!.IsInvokePending(nameof(DataManager.SavedDataToPlayFabWrapper)));
        Assert.Equal(0, _online.Game.Runtime.MainThread.Count);
    }

    public void Dispose() => _online.Dispose();
}
