/*
 * Tests two small widgets on bare scene objects, without loading the game scene: the progress
 * bar's scaling and the rules for when the rating prompt opens. The test host supplies the running
 * game and its preferences, and ScriptedRating replaces the connection check so that a test
 * decides whether the player is online.
 */
using Orvanta.Engine.Objects;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Interface;

public sealed class WidgetTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The scale is (current - min) / (max - min): 25 in the range 10 to 20 gives 15 / 10 = 1.5,
    /// and 5 gives -5 / 10 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 20f, 0.5f)]
    [InlineData(25f, 10f, 20f, 1.5f)]
    [InlineData(5f, 10f, 20f, -0.5f)]
    public void ProgressBarScalesToTheShareOfTheRangeUnclamped(float current, float min, float max, float width)
    {
        var bar = new SceneObject("bar").AddComponent<ProgressBar>();
        bar.ForegroundBar = bar.SceneObject.CreateChild("fg");
        bar.UpdateBar(current, min, max);
        Assert.Equal(width, bar.ForegroundBar.Transform.LocalScale.X, 4);
        Assert.Equal(1f, bar.ForegroundBar.Transform.LocalScale.Y);
    }

    [Theory]
    [InlineData(false, 4, false)]
    [InlineData(false, 5, true)]
    [InlineData(true, 9, false)]
    public void RatingPromptShowsOnceAfterEnoughGamesAndOnlyOnline(bool offline, int gamesPlayed, bool shown)
    {
        var rating = new SceneObject("rating").AddComponent<ScriptedRating>();
        rating.Online = !offline;
        rating.reviewInterval = 5;
        rating.reviewPanel = new SceneObject("panel");
        _game.Step();
        Assert.False(rating.reviewPanel.ActiveFlag);

        _game.Runtime.Preferences.SetInt(AppRating.GamesPlayedKey, gamesPlayed);
        rating.CheckReviewAndOpen();

        Assert.Equal(shown, rating.reviewPanel.ActiveFlag);
        // The fallback of -1 shows that the key was not written when the prompt stayed closed.
        Assert.Equal(shown ? 1 : -1, _game.Runtime.Preferences.GetInt(AppRating.ReviewShownKey, -1));

        rating.Close();
        _game.Runtime.Preferences.SetInt(AppRating.GamesPlayedKey, gamesPlayed + 1);
        rating.CheckReviewAndOpen();
        // One more game opens the prompt only in the first row, where 4 becomes 5. In the second
        // row it has already been shown, and in the third the player is offline.
        Assert.Equal(!shown && !offline && gamesPlayed + 1 >= 5, rating.reviewPanel.ActiveFlag);
    }

    private sealed class ScriptedRating : AppRating
    {
        public bool Online { get; set; }

        protected override bool IsConnectedToInternet() => Online;
    }
}
