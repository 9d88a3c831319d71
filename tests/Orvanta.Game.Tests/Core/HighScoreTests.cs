/*
 * Tests how the high score and the coin total are kept in the local preferences. Values are
 * written straight into the store, the score manager is called, and the store is read back. The
 * headless host gives each test its own data folder, so no stored score carries over.
 */
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Online;

namespace Orvanta.Game.Tests.Core;

public sealed class HighScoreTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The unrounded run is compared with the stored whole number: 120.7 beats 120 and counts as a
    /// record, though it is stored as 120 again, while 120.7 against 121 and 120 against 120 do not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(120, 120.7f, true, 120)]
    [InlineData(121, 120.7f, false, 121)]
    [InlineData(120, 120f, false, 120)]
    [InlineData(0, 35.99f, true, 35)]
    public void NewHighScoreIsStoredTruncatedOnlyWhenStrictlyBetter(int stored, float run, bool isRecord, int expected)
    {
        LocalPrefs.SetInt("highscore", stored);

        Assert.Equal(isRecord, SingleHighScoreManager.SaveNewHighScore(run));
        Assert.Equal(expected, LocalPrefs.GetInt("highscore", -1));
        // The in-memory copy must match the store even when the run was no record.
        Assert.Equal(expected, DataManager.Instance!.maxDistance);
    }

    [Fact]
    public void CoinsAreAddedToTheTotal()
    {
        LocalPrefs.SetInt("totalcoins", 50);
        // 50 + 9.9 is kept as 59, because the fraction is dropped.
        Assert.True(SingleHighScoreManager.SaveTotalCoins(9.9f));
        Assert.Equal(59f, SingleHighScoreManager.GetTotalCoins());
    }

    [Fact]
    public void ResetDeletesTheKeyAndTellsEveryListener()
    {
        var heard = new Listener();
        heard.ZBEventStartListening();
        LocalPrefs.SetInt("highscore", 80);
        try
        {
            SingleHighScoreManager.ResetHighScore();
        }
        finally
        {
            heard.ZBEventStopListening();
        }

        // A score of 0 alone could not tell a deleted key from a stored zero.
        Assert.False(LocalPrefs.HasKey("highscore"));
        Assert.Equal(0f, SingleHighScoreManager.GetHighScore());
        Assert.Equal(["HighScoreReset"], heard.Names);
    }

    private sealed class Listener : ZBEventListener<ZBGameEvent>
    {
        public List<string> Names { get; } = [];

        public void OnZBEvent(ZBGameEvent eventType) => Names.Add(eventType.EventName);
    }
}
