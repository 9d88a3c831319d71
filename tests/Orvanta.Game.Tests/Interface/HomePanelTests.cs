/*
 * Checks what the home panel shows once the game scene has booted from stored preferences: best
 * distance, coins, the hint, the privacy notice and the high score block. Each test hands
 * GameSceneFixture a callback that writes the preferences before boot, and the fixture steps two
 * frames before the assertions read the panels.
 */
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Tests.Interface;

public sealed class HomePanelTests
{
    /// <summary>
    /// With a best of 100 and no coins the hint is up; with 101 and 7 coins it is gone.
    /// </summary>
    [Theory]
    [InlineData(300, 40, "300", "40", false)]
    [InlineData(100, 0, "100", "0", true)]
    [InlineData(101, 7, "101", "7", false)]
    public void HomePanelShowsBestDistanceCoinsAndTheHintForNewPlayers(int best, int coins, string shownBest, string shownCoins, bool hintShown)
    {
        using var scene = new GameSceneFixture(g =>
        {
            g.Runtime.Preferences.SetInt("highscore", best);
            g.Runtime.Preferences.SetInt("totalcoins", coins);
        });

        Assert.Equal(GameState.Home, scene.States.State);
        Assert.True(scene.Panel(GameInterface.HomePanelName).ActiveFlag);
        Assert.False(scene.Panel(GameInterface.InGamePanelName).ActiveFlag);
        Assert.False(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        Assert.Equal(shownBest, scene.Gui.HomeHighScoreDisplay!.Content);
        Assert.Equal(shownCoins, scene.Gui.HomeTotalCoinsDisplay!.Content);
        Assert.Equal(hintShown, scene.Gui.HelperUI!.ActiveFlag);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void PrivacyNoticeShowsOnTheFirstStartOnly(int storedCount, bool shown)
    {
        using var scene = new GameSceneFixture(g =>
        {
            // Zero leaves the key unwritten, as on a first start, instead of storing a 0.
            if (storedCount != 0)
            {
                g.Runtime.Preferences.SetInt(OrvantaGUIManager.PrivacyPolicyKey, storedCount);
            }
        });

        Assert.Equal(shown, scene.Panel(GameInterface.PrivacyPanelName).ActiveFlag);
        // Boot itself marks the notice as shown, before OK is pressed: an unset key becomes 1, and
        // a stored 1 stays 1.
        Assert.Equal(1, scene.Game.Runtime.Preferences.GetInt(OrvantaGUIManager.PrivacyPolicyKey, 0));
        var focused = scene.Game.Runtime.UI.SelectedObject?.Name;
        Assert.Equal(shown ? "OkButton" : "TapToPlay", focused);

        if (shown)
        {
            scene.ButtonAt(GameInterface.PrivacyPanelName + "/Card/OkButton").Press();
            // The frame after the press lets the focus pass from the closed notice to TapToPlay.
            scene.Game.Step();
            Assert.False(scene.Panel(GameInterface.PrivacyPanelName).ActiveFlag);
            Assert.Equal("TapToPlay", scene.Game.Runtime.UI.SelectedObject?.Name);
        }
    }

    [Fact]
    public void HighScoreResetHidesTheHomeBlockAtOnce()
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("highscore", 50));
        var group = scene.Gui.HomeHighscore!.GetComponent<Orvanta.Engine.UI.PanelGroup>()!;
        Assert.Equal(1f, group.Alpha);

        // No frame is stepped after the reset, so the alpha must drop from 1 to 0 within this
        // call.
        Orvanta.Game.Core.SingleHighScoreManager.ResetHighScore();

        Assert.Equal(0f, group.Alpha);
    }
}
