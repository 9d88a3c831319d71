/*
 * Drives whole runs in a game scene, from the tap that starts one through pause, crash, results
 * and retry, and checks states, panels, labels and stored preferences at each stage. Each test
 * builds its own scene through `Scene`, which seeds the preferences, and disposes it at the end.
 * Control then comes from the test itself: it presses buttons or sets keys, steps frames or
 * seconds, and only then looks at the outcome. The order of presses and steps is part of what is
 * tested, since several rules concern a single frame or a fraction of a second.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Input;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Characters;

namespace Orvanta.Game.Tests.Interface;

public sealed class RunTests
{
    /// <summary>
    /// Expected values further down are worked out from these defaults, so changing them changes
    /// the tests: with 40 coins banked, a run that earns 9 must end at 49, and a distance must beat
    /// 300 to be a record.
    /// </summary>
    private static GameSceneFixture Scene(int best = 300, int coins = 40) => new(g =>
    {
        g.Runtime.Preferences.SetInt("highscore", best);
        g.Runtime.Preferences.SetInt("totalcoins", coins);
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
    });

    [Fact]
    public void TapToPlayShowsTheInGamePanelAndCountsDistance()
    {
        using var scene = Scene();
        scene.StartRun(30);

        Assert.Equal(GameState.InGame, scene.States.State);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.False(scene.Panel(GameInterface.HomePanelName).ActiveFlag);
        Assert.True(scene.Panel(GameInterface.InGamePanelName).ActiveFlag);
        // Rules out a label that matches only because both sides are still zero. The label is
        // compared with the level's own count, not a fixed number, so speed tuning does not break
        // the test.
        Assert.True(scene.Level.DistancetoInt > 0);
        Assert.Equal(scene.Level.DistancetoInt + "M", scene.Gui.DistanceText!.Content);
    }

    /// <summary>
    /// One row on each side of the best and one exactly on it: 301 beats 300, while an equal 300
    /// keeps the plain title and no record image. The last row also earns no coins, so the banked
    /// total must stay at 40.
    /// </summary>
    public static TheoryData<int, int, float, string, string, string, bool> Results => new()
    {
        // distance, best, coins -> score, title, best shown, record image
        { 250, 300, 7f, "250M", "BEST DISTANCE", "300M", false },
        { 301, 300, 7f, "301M", "NEW BEST DISTANCE", "301M", true },
        { 300, 300, 0f, "300M", "BEST DISTANCE", "300M", false },
    };

    /// <summary>
    /// Brackets the delay from both sides: after 0.8 s of game time the panel must still be hidden,
    /// and 0.15 s more makes 0.95 s, just past the 0.9 s. A change to the delay has to move both
    /// waits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void DeathShowsTheResultsNinetyHundredthsOfASecondLater(int distance, int best, float coins, string score, string title, string bestShown, bool record)
    {
        using var scene = Scene(best, 40);
        scene.StartRun();
        scene.Crash(distance, coins);
        scene.Game.Step();
        // The status changes on the very step after the crash; only the panel waits for the delay.
        Assert.Equal(GameStatus.GameOver, scene.Manager.Status);
        Assert.False(scene.Level._gameStartPause);

        // The moment of impact holds game time still for a few frames; the 0.9 s count in game time.
        scene.StepSeconds(0.8f + CrashFeedback.DefaultFreezeSeconds);
        Assert.False(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        scene.StepSeconds(0.15f);

        Assert.Equal(GameState.GameOver, scene.States.State);
        Assert.True(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        Assert.False(scene.Panel(GameInterface.InGamePanelName).ActiveFlag);
        Assert.Equal("DISTANCE", GameSceneFixture.TextOf(scene.Gui.ScoreTitle!));
        Assert.Equal(score, GameSceneFixture.TextOf(scene.Gui.ScoreDisplay!));
        Assert.Equal(title, GameSceneFixture.TextOf(scene.Gui.HighscoreTitle!));
        Assert.Equal(bestShown, GameSceneFixture.TextOf(scene.Gui.HighscoreDisplay!));
        // Coins are a float cut to a whole number before they are added, so 7 gives 47. The same
        // sum is checked in the preferences below, which ties the displayed total to the stored
        // one.
        Assert.Equal((40 + (int)coins).ToString(System.Globalization.CultureInfo.InvariantCulture), GameSceneFixture.TextOf(scene.Gui.TotalCoins!));
        Assert.Equal(record, scene.Gui.NewRecordImage!.ActiveFlag);
        Assert.Equal(40 + (int)coins, scene.Game.Runtime.Preferences.GetInt("totalcoins", 0));
        Assert.True(scene.Gui.retryButton!.ActiveFlag);
        Assert.Equal("retryButton", scene.Game.Runtime.UI.SelectedObject?.Name);
    }

    [Fact]
    public void TheResultsAreOnDiskOnceTheGameOverScreenShowsSoACrashAfterwardsLosesNothing()
    {
        using var scene = Scene(300, 40);
        scene.StartRun();
        scene.Crash(420, 9f);
        scene.Game.Step();
        scene.StepSeconds(1f);

        // The game-over screen handed the values to the background write; waiting for it leaves nothing to write.
        var preferences = scene.Game.Runtime.Preferences;
        // Checked before `Save` is called, because afterwards a clean store could be the work of
        // that call and not of the game-over screen.
        Assert.False(preferences.IsDirty);
        Assert.True(preferences.Save());
        // A second store opened on the same data folder, so the values below cannot come from the
        // memory of the store the game is using.
        var onDisk = new PreferenceStore(scene.Game.DataFolder, new DebugConsole(new MemoryLogSink()));
        Assert.Equal(420, onDisk.GetInt(SingleHighScoreManager.HighScoreKey, 0));
        Assert.Equal(49, onDisk.GetInt(SingleHighScoreManager.TotalCoinsKey, 0));
    }

    [Fact]
    public void TheRetryButtonAppearsOneFrameAfterTheResults()
    {
        using var scene = Scene();
        scene.StartRun();
        scene.Crash(10, 0f);
        // Steps one frame at a time and stops on the first frame with the panel up; a wait in
        // seconds would run past the single frame in which the button is still missing. The limit
        // of 200 turns a panel that never shows into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < 200 && !scene.Panel(GameInterface.GameOverPanelName).ActiveFlag; i++)
        {
            scene.Game.Step();
        }
        Assert.True(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        Assert.False(scene.Gui.retryButton!.ActiveFlag);
        scene.Game.Step();
        Assert.True(scene.Gui.retryButton.ActiveFlag);
    }

    [Fact]
    public void RetryIgnoresPressesForHalfASecondSoAPlayerStillTappingSeesTheScore()
    {
        using var scene = Scene();
        scene.StartRun();
        scene.Crash(42, 0f);
        // Stops on the frame in which the button appears, so the waits below are measured from
        // there.
        for (var i = 0; i < 200 && !scene.Gui.retryButton!.ActiveFlag; i++)
        {
            scene.Game.Step();
        }
        var input = scene.Game.Runtime.UserInput;
        // Down for one frame and up for the next, so that every call is a fresh press and not a
        // key still held.
        void TapSpace()
        {
            input.SetKey(Key.Space, true);
            scene.Game.Step();
            input.SetKey(Key.Space, false);
            scene.Game.Step();
        }

        TapSpace();
        // Pressing the button directly as well shows that the pause in input covers the button
        // itself and not just the key.
        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/retryButton").Press();
        scene.StepSeconds(0.4f);
        TapSpace();
        Assert.Equal(GameState.GameOver, scene.States.State);

        // The waits now add up to 0.5 s, and the four frames of the two earlier taps come on top,
        // so the next tap falls just outside the ignored time.
        scene.StepSeconds(0.1f);
        TapSpace();
        Assert.Equal(GameState.InGame, scene.States.State);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
    }

    [Fact]
    public void RetryRestartsTheRunInsideTheScene()
    {
        using var scene = Scene();
        scene.StartRun();
        var first = scene.Level.CurrentPlayableCharacters[0];
        scene.Crash(301, 3f);
        // Has to outlast the 0.9 s before the results and the half second in which retry ignores
        // presses, 1.4 s together, plus the short freeze on impact. With a shorter wait the press
        // below would do nothing.
        scene.StepSeconds(1.5f);
        var sceneName = scene.Game.Runtime.Scenes.ActiveName;

        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/retryButton").Press();
        scene.Game.Step(20);

        Assert.Equal(sceneName, scene.Game.Runtime.Scenes.ActiveName);
        Assert.Equal(GameState.InGame, scene.States.State);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.Single(scene.Level.CurrentPlayableCharacters);
        // The crashed vehicle, renewed: flying again as a new copy would.
        Assert.Same(first, scene.Level.CurrentPlayableCharacters[0]);
        Assert.True(first.SceneObject.ActiveInTree);
        Assert.True(first.IsRunning);
        Assert.False(scene.Gui.retryButton!.ActiveFlag);
        Assert.False(scene.Gui.NewRecordImage!.ActiveFlag);
        Assert.Equal(0f, scene.Manager.Points);
        // The crashed run ended at 301, so a value of at most 100 proves the count began again,
        // and at least 1 proves the new run is moving.
        Assert.InRange(scene.Level.DistancetoInt, 1, 100);
        Assert.Equal(scene.Level.DistancetoInt + "M", scene.Gui.DistanceText!.Content);
    }

    [Fact]
    public void PauseFreezesTheRunAndResumeContinuesIt()
    {
        using var scene = Scene();
        scene.StartRun(20);
        scene.ButtonAt(GameInterface.InGamePanelName + "/PauseButton").Press();
        scene.Game.Step();
        var frozenAt = scene.Level.DistanceTraveled;
        var label = scene.Gui.DistanceText!.Content;

        // The distance is compared for exact equality after these 60 frames, so even a tiny
        // movement during the pause fails the test.
        scene.Game.Step(60);
        Assert.Equal(GameStatus.Paused, scene.Manager.Status);
        Assert.Equal(0f, scene.Game.Runtime.GameTime.TimeScale);
        Assert.True(scene.Panel(GameInterface.PausePanelName).ActiveFlag);
        Assert.Equal(frozenAt, scene.Level.DistanceTraveled);
        Assert.Equal(label, scene.Gui.DistanceText.Content);
        Assert.Equal("ResumeButton", scene.Game.Runtime.UI.SelectedObject?.Name);

        scene.ButtonAt(GameInterface.PausePanelName + "/Card/ResumeButton").Press();
        scene.Game.Step();
        // A 3-2-1 first, with the run still frozen and the pause card out of the way.
        Assert.False(scene.Panel(GameInterface.PausePanelName).ActiveFlag);
        Assert.Equal("3", scene.Gui.CountdownText!.Content);
        // The countdown runs while the game is still paused: after 0.45 s it reads 2 with the
        // distance unchanged, and 0.8 s later, about 1.25 s in all, the label is off and the run
        // continues.
        scene.StepSeconds(0.45f);
        Assert.Equal("2", scene.Gui.CountdownText.Content);
        Assert.Equal(GameStatus.Paused, scene.Manager.Status);
        Assert.Equal(frozenAt, scene.Level.DistanceTraveled);
        scene.StepSeconds(0.8f);
        Assert.False(scene.Gui.CountdownText.Enabled);
        // A few frames only: left alone, the vehicle soon falls onto the floor.
        scene.Game.Step(5);

        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.Equal(1f, scene.Game.Runtime.GameTime.TimeScale);
        Assert.False(scene.Panel(GameInterface.PausePanelName).ActiveFlag);
        Assert.True(scene.Level._gameStartPause);
        Assert.True(scene.Level.DistanceTraveled > frozenAt);
        Assert.Equal(scene.Level.DistancetoInt + "M", scene.Gui.DistanceText.Content);
    }

    [Fact]
    public void RestartFromPauseStartsAFreshRunWithOneVehicle()
    {
        using var scene = Scene();
        scene.StartRun(20);
        var first = scene.Level.CurrentPlayableCharacters[0];
        scene.Gui._tapToPause();
        scene.Game.Step();

        scene.ButtonAt(GameInterface.PausePanelName + "/Card/RestartButton").Press();
        scene.Game.Step(5);

        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.Equal(1f, scene.Game.Runtime.GameTime.TimeScale);
        Assert.False(scene.Panel(GameInterface.PausePanelName).ActiveFlag);
        // The local still holds its reference, so this is true only through the type's own
        // equality operator, which reports the old vehicle as gone; a plain reference check would
        // fail. Retry differs here, as it keeps the same vehicle.
        Assert.True(first == null);
        Assert.Single(scene.Level.CurrentPlayableCharacters);
        // The lower bound shows the new run moves, the upper one that it did not carry on from the
        // old distance.
        Assert.InRange(scene.Level.DistanceTraveled, 0.01f, 10f);
    }

    [Fact]
    public void FocusLossPausesARunningGameOnly()
    {
        using var scene = Scene();
        // Pausing the application before a run must leave the status alone. The second call below
        // passes true again with no false in between, and must still pause the run.
        scene.Game.Runtime.SetApplicationPaused(true);
        Assert.Equal(GameStatus.BeforeGameStart, scene.Manager.Status);

        scene.StartRun();
        scene.Game.Runtime.SetApplicationPaused(true);
        scene.Game.Step();

        Assert.Equal(GameStatus.Paused, scene.Manager.Status);
        Assert.True(scene.Panel(GameInterface.PausePanelName).ActiveFlag);
    }

    [Fact]
    public void KeyboardPlaysThroughTheTouchZone()
    {
        using var scene = Scene();
        var input = scene.Game.Runtime.UserInput;
        void Tap(Key key)
        {
            input.SetKey(key, true);
            scene.Game.Step();
            input.SetKey(key, false);
            scene.Game.Step();
        }

        Tap(Key.Space);
        Assert.Equal(GameState.InGame, scene.States.State);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);

        var zone = scene.Panel("MainActionButton").GetComponent<Orvanta.Game.World.Touch.TouchZone>()!;
        // Set by hand and not with `Tap`, because the zone has to be looked at while the key is
        // still down.
        input.SetKey(Key.Space, true);
        scene.Game.Step();
        Assert.True(zone.ZonePressed);
        input.SetKey(Key.Space, false);
        scene.Game.Step();
        Assert.False(zone.ZonePressed);

        Tap(Key.Escape);
        Assert.Equal(GameStatus.Paused, scene.Manager.Status);
        // The second Escape only starts the countdown, so the status remains paused until the 1.3
        // s below have passed.
        Tap(Key.Escape);
        Assert.Equal(GameStatus.Paused, scene.Manager.Status);
        scene.StepSeconds(1.3f);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.True(scene.Level._gameStartPause);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonOnceOnTheHomePanel()
    {
        using var scene = Scene();
        var input = scene.Game.Runtime.UserInput;
        input.SetKey(Key.Enter, true);
        scene.Game.Step();
        input.SetKey(Key.Enter, false);
        scene.Game.Step();

        Assert.Equal(GameState.InGame, scene.States.State);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
    }

    [Fact]
    public void PointsShowWithDigitGroupingAndNoDecimals()
    {
        using var scene = Scene();
        scene.Manager.SetPoints(1234.6f);
        // 1234.6 rounds up to 1235. The expected text is formatted with the machine's current
        // culture, so the test holds whether the group separator is a comma, a point or a space.
        Assert.Equal(1235f.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), scene.Gui.PointsText!.Content);
    }

    [Fact]
    public void ANewPointChangesTheLabelAndPopsItWithoutAllocatingOrStartingRoutines()
    {
        using var scene = Scene();
        scene.StartRun(30);
        // One change before measuring keeps the one-time costs of the first update out of the
        // count.
        scene.Manager.AddPoints(1f);
        scene.Game.Step(1);
        var routines = scene.Game.Runtime.Routines.Count;
        var points = scene.Manager.Points;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            scene.Manager.Points += 1f;
            // Called directly, with no game step in the loop, so the bytes counted belong to the
            // label update and not to the rest of a frame.
            scene.Gui.RefreshPoints();
        }
        // Taken before the assertions, since formatting the expected text allocates on this same
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(routines, scene.Game.Runtime.Routines.Count);
        Assert.Equal((points + 50f).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), scene.Gui.PointsText!.Content);
    }
}
