/*
 * Plays a kept best run through the viewer opened from the home panel and checks that it ends at
 * the recorded distance without touching the player's totals or the kept file. One autopilot run,
 * flown to its crash on first use, serves all the tests here. SceneWithBest plants it in the data
 * folder before the scene boots, and Watch then drives the viewer to its end while feeding it
 * input that must have no effect.
 */
using System.Numerics;
using Orvanta.Engine.Input;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Interface;

namespace Orvanta.Game.Tests.Replays;

/// <summary>Watching the kept best run from the home panel: it flies as flown whatever the player presses, at either speed, and credits nothing.</summary>
public sealed class ReplayViewerTests
{
    private const int Vehicle = 0;

    /// <summary>
    /// Flying to a crash can take thousands of frames, so the run is made once and shared; tests
    /// must not change it.
    /// </summary>
    private static readonly Lazy<Replay> s_crashedRun = new(FlyOneCrashedRun);

    /// <summary>The first run an autopilot flies to its crash, as the kept best run of the vehicle.</summary>
    private static Replay FlyOneCrashedRun()
    {
        Replay? crashed = null;
        using var game = new GameTestHost(3);
        var recorder = GameBoot.StartGameScene(game.Runtime, Vehicle, autopilot: true).GetComponent<RunRecorder>()!;
        // A run that did not end in a crash yields null and leaves the slot open, and once a crash
        // is held, ??= ignores later runs.
        recorder.RunEnded += run => crashed ??= run.Ended ? run : null;
        for (var frame = 0; frame < 20000 && crashed is null; frame++)
        {
            game.Step();
        }
        return crashed ?? throw new InvalidOperationException("The autopilot flew 20000 frames without a crash.");
    }

    private static GameSceneFixture SceneWithBest(Replay best) => new(g =>
    {
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        // The selected vehicle has to match the one the file is saved for, as best runs are kept
        // per vehicle.
        g.Runtime.Preferences.SetInt(LevelManager.OwnedVehicleKey, Vehicle);
        ReplayFile.Save(best, BestRunStore.PathFor(g.DataFolder, Vehicle));
    });

    /// <summary>
    /// Presses the home panel's button and runs shown frames until the viewer has shown the end
    /// and gone, while the player mashes the climb key and clicks the middle of the screen.
    /// </summary>
    private static ReplayViewer Watch(GameSceneFixture scene, bool twice)
    {
        var input = scene.Game.Runtime.UserInput;
        scene.ButtonAt(GameInterface.HomePanelName + "/" + WatchBestButton.ObjectName).Press();
        var viewer = scene.Game.Runtime.Scenes.FindFirst<ReplayViewer>()!;
        if (twice)
        {
            viewer.ToggleSpeed();
        }
        // EndDistance stays negative until the end is shown. The frame limit keeps a stuck replay
        // from hanging the test; the distance check then fails instead.
        for (var frame = 0; frame < 30000 && viewer.EndDistance < 0; frame++)
        {
            // Down for 12 frames and up for 12, so the viewer meets fresh presses again and again
            // and not one long hold.
            var mash = frame % 24 < 12;
            input.SetKey(Key.Space, mash);
            input.SetPointer(new Vector2(960f, 540f), mash);
            scene.Game.Host.StepShown();
        }
        // Both are released so that no held key or pointer carries over into the home panel once
        // the viewer has gone.
        input.SetKey(Key.Space, false);
        input.SetPointer(new Vector2(960f, 540f), false);
        scene.StepSeconds(ReplayViewer.EndSeconds + 3f);
        return viewer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_best_run_plays_to_its_distance_at_either_speed_and_credits_nothing(bool twice)
    {
        var best = s_crashedRun.Value;
        // Guards the test itself: a very short run would prove little about the replay keeping to
        // its path.
        Assert.InRange(best.Distance, 100, int.MaxValue);
        using var scene = SceneWithBest(best);
        scene.Game.Step(30);
        var prefs = scene.Game.Runtime.Preferences;
        var file = BestRunStore.PathFor(scene.Game.DataFolder, Vehicle);
        var keys = new[] { SingleHighScoreManager.TotalCoinsKey, SingleHighScoreManager.HighScoreKey, DataManager.GamesPlayedKey, DataManager.SessionsCountKey };
        // Taken after the 30 frames above, so anything start-up writes is already counted. The
        // fallback of -1 tells a missing key from a stored 0, so a key newly created by the replay
        // shows up too.
        var before = Array.ConvertAll(keys, key => prefs.GetInt(key, -1));
        var kept = File.ReadAllBytes(file);

        var viewer = Watch(scene, twice);

        Assert.Equal(best.Distance, viewer.EndDistance);
        Assert.Equal(before, Array.ConvertAll(keys, key => prefs.GetInt(key, -1)));
        Assert.Equal(kept, File.ReadAllBytes(file));
        Assert.True(scene.Panel(GameInterface.HomePanelName).ActiveInTree);
        // The viewer must hand back control of the frames and the player's devices, or the next
        // run could not be played normally.
        Assert.Null(scene.Game.Runtime.FrameDriver);
        Assert.False(scene.Game.Runtime.UserInput.DevicesMuted);
    }

    [Fact]
    public void The_hud_pause_button_hides_while_a_replay_shows_and_is_back_for_the_next_run()
    {
        using var scene = SceneWithBest(s_crashedRun.Value);
        scene.Game.Step(30);
        scene.ButtonAt(GameInterface.HomePanelName + "/" + WatchBestButton.ObjectName).Press();
        scene.Game.Step(120);
        var viewer = scene.Game.Runtime.Scenes.FindFirst<ReplayViewer>()!;
        Assert.True(scene.Panel(GameInterface.InGamePanelName).ActiveInTree);
        // The in-game panel itself stays active during a replay, so the button has to be hidden on
        // its own.
        Assert.False(scene.Panel(GameInterface.InGamePanelName + "/PauseButton").ActiveInTree);
        Assert.True(scene.Panel(ReplayViewer.PanelName + "/" + ReplayViewer.PauseButtonName).ActiveInTree);

        // Leaves in mid-replay, the other way out besides watching to the end.
        viewer.Leave();
        scene.StepSeconds(3f);
        scene.StartRun();
        Assert.True(scene.Panel(GameInterface.InGamePanelName + "/PauseButton").ActiveInTree);
    }
}
