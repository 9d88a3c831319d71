/*
 * Plays four runs in a booted game scene against a scripted backend and checks which ads are on
 * screen before and after each crash. The constructor scripts the login, with a player name and an
 * interstitial interval of 2, and then the other answers. It boots the scene last, so the answers
 * are in place when the scene starts.
 */
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Game.Ads;
using Orvanta.Game.Tests.Online;
using Orvanta.Platform.Ads;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Ads;

/// <summary>When the game scene shows ads: the banner at each game over until the restart, the interstitial every few finished runs.</summary>
public sealed class AdBreaksTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    public AdBreaksTests()
    {
        // A player with a name, so no name form covers the results.
        _online.Transport.SetHandler(ClientOperations.LoginWithAndroidDeviceID,
            _ => ScriptedAnswer.Success(OnlineFixture.LoginAnswer("""{"Ad":{"InterstitialAd":{"interval":2}}}""", "Pilot")));
        _online.AnswerEverythingElse();
        _online.BootGameScene();
    }

    public void Dispose() => _online.Dispose();

    private AdNetwork Network => AdNetwork.Of(_online.Game.Runtime);

    [Fact]
    public void The_banner_shows_at_each_game_over_until_the_restart_and_every_second_run_ends_with_an_interstitial()
    {
        Assert.Equal(2, AdManager.Existing!.interstitial_interval);
        for (var run = 1; run <= 4; run++)
        {
            if (run == 1)
            {
                // Only the first run is started; later ones come from the restart, after which the
                // previous run's banner must be gone.
                _online.StartRun();
            }
            else
            {
                _online.Restart();
            }
            Assert.Null(Network.ShownBanner);
            Assert.Null(Network.ShownCard);

            _online.Crash(10 * run, 0f);

            Assert.NotNull(Network.ShownBanner);
            // With an interval of 2, runs 2 and 4 end with a card and runs 1 and 3 without one.
            Assert.Equal(run % 2 == 0, Network.ShownCard is InterstitialAdUnit);
            if (Network.ShownCard is not null)
            {
                _online.Game.Runtime.Scenes.FindObject(AdNames.InterstitialClose)!.GetComponent<Engine.UI.Button>()!.Press();
                _online.Game.Step();
                Assert.Null(Network.ShownCard);
            }
        }
    }
}
