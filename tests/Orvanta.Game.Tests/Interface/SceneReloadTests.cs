/*
 * Checks what is left of a run once the player goes back to the home screen, and that the next run
 * starts clean. `OpenPanelWithHome` flies a run and ends it on the pause or game-over panel, then
 * `GoHome` presses that panel's HOME button and steps until the home state returns within the same
 * scene. Both take the same text, "pause" or "game over", and must be given the same one, or the
 * button pressed is not on the open panel. Two tests make the trip twice, so that anything the
 * first return leaves behind shows up in the second. Choosing another vehicle is the case that
 * goes through the loading scene instead, so that test steps by hand.
 */
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Input;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Tests.Interface;

/// <summary>Leaving a run for the home screen (inside the scene while it can be kept) and restarting it.</summary>
public sealed class SceneReloadTests
{
    /// <summary>
    /// The expected totals below rest on these seeds: a game over at 350 beats the best of 300, and
    /// 7 coins turn 40 into 47.
    /// </summary>
    private static GameSceneFixture Scene(bool musicOn = true) => new(g =>
    {
        g.Runtime.Preferences.SetInt("highscore", 300);
        g.Runtime.Preferences.SetInt("totalcoins", 40);
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        g.Runtime.Preferences.SetBool("MusicOn", musicOn);
    });

    /// <summary>Brings up the pause or the game-over panel of a run that flew far enough to have pieces on screen.</summary>
    private static void OpenPanelWithHome(GameSceneFixture scene, string from, int distance, float coins)
    {
        scene.StartRun();
        // Switched off where it is, the vehicle cannot die while the spawners fill the cave.
        var vehicle = scene.Level.CurrentPlayableCharacters[0];
        var parts = new List<Engine.Objects.Behaviour>();
        vehicle.SceneObject.GetComponents(parts);
        foreach (var part in parts)
        {
            part.Enabled = false;
        }
        // Long enough for the spawners to put pieces out; without them, a later check that nothing
        // is left over would prove nothing.
        scene.StepSeconds(6f);
        // The pause branch ignores the distance and coins, as no result is stored there. The other
        // branch crashes with them and waits 1.2 s, past the delay before the game-over panel.
        if (from == "pause")
        {
            scene.ButtonAt(GameInterface.InGamePanelName + "/PauseButton").Press();
            scene.Game.Step();
        }
        else
        {
            scene.Crash(distance, coins);
            scene.StepSeconds(1.2f);
        }
    }

    private static string HomeButtonOf(string from) =>
        (from == "pause" ? GameInterface.PausePanelName : GameInterface.GameOverPanelName) + "/Card/HomeButton";

    /// <summary>Presses HOME and steps until the home panel is back, failing if that took a load.</summary>
    private static int GoHome(GameSceneFixture scene, string from)
    {
        // Kept to compare by reference at the end: a reloaded scene could carry the same name and
        // still be a different object.
        var sceneBefore = scene.Game.Runtime.Scenes.Active;
        scene.ButtonAt(HomeButtonOf(from)).Press();
        var frames = 0;
        // Returns 0 when the press alone already brings the home state back, as the loop is then
        // never entered. The name is checked on each frame, so a passing visit to the loading
        // scene is caught too, and the limit stops a return that never comes from looping forever.
        while (scene.States.State != GameState.Home && frames < 600)
        {
            scene.Game.Step();
            frames++;
            Assert.Equal(VolarixEditScene.Name, scene.Game.Runtime.Scenes.ActiveName);
        }
        Assert.Same(sceneBefore, scene.Game.Runtime.Scenes.Active);
        return frames;
    }

    /// <summary>
    /// Counts the sources playing either of the track's two clips, matched by reference. A result
    /// of 2 would mean that music from before the return is still sounding under the new one.
    /// </summary>
    private static int PlayingMusicSources(GameSceneFixture scene, BackgroundMusic track)
    {
        var playing = 0;
        foreach (var source in scene.Game.Runtime.Audio.Sources)
        {
            if (source.IsPlaying && (ReferenceEquals(source.Clip, track.SoundClip) || ReferenceEquals(source.Clip, track.HeliCopter)))
            {
                playing++;
            }
        }
        return playing;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    public void HomeTwiceInARowKeepsTheSceneAndGivesWhatAFreshSceneGives(string from)
    {
        using var scene = Scene();
        var states = scene.States;
        var level = scene.Level;
        var camera = Camera.Main!;
        var cameraStart = camera.Transform.Position;
        var entrance = scene.Game.Runtime.Scenes.FindObject("CaveEntrance")!;
        // Taken before any run, as the measure of a fresh scene for the checks after each visit.
        var freshPieces = entrance.Transform.ChildCount;
        var start = level.StartingPosition!.Transform.Position;

        // The distance grows with the visit, 351 and then 352, so that each game over is a new
        // record and the second label cannot pass with the first visit's text.
        for (var visit = 1; visit <= 2; visit++)
        {
            OpenPanelWithHome(scene, from, 350 + visit, 7f);
            // Makes the later check for no leftover pieces meaningful, by proving there were some
            // to clear away.
            Assert.NotEmpty(ActivePiecesOutside(scene, entrance));

            // Zero frames: the press itself must bring the home state back, and the checks that
            // follow look at the scene before any further step.
            Assert.Equal(0, GoHome(scene, from));

            Assert.Same(states, GameStateManager.Existing);
            Assert.Same(level, LevelManager.Existing);
            Assert.True(scene.Panel(GameInterface.HomePanelName).ActiveFlag);
            foreach (var other in new[] { GameInterface.InGamePanelName, GameInterface.GameOverPanelName, GameInterface.PausePanelName })
            {
                Assert.False(scene.Panel(other).ActiveFlag, other + " still shown");
            }
            Assert.True(scene.Gui.SettingsButton!.ActiveFlag);
            Assert.False(scene.Gui.NewRecordImage!.ActiveFlag);
            Assert.Equal(GameStatus.BeforeGameStart, scene.Manager.Status);
            Assert.False(level._gameStartPause);
            Assert.Equal(1f, GameTime.TimeScale);
            Assert.Equal(0f, scene.Manager.Points);
            Assert.Equal((0f, 0), (level.DistanceTraveled, level.DistancetoInt));
            // Has to be read before stepping, because the speed goes on growing with time on the
            // home screen.
            Assert.Equal(CaveTuning.InitialSpeed, level.Speed, 2);
            var best = from == "pause" ? "300" : (350 + visit).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(best, scene.Gui.HomeHighScoreDisplay!.Content);
            // Leaving from pause banks nothing, so the total stays at 40; each game over adds 7,
            // giving 47 and then 54.
            var coins = from == "pause" ? 40 : 40 + (7 * visit);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Gui.HomeTotalCoinsDisplay!.Content);
            Assert.Equal(coins, scene.Game.Runtime.Preferences.GetInt("totalcoins", 0));

            // Gives anything still running from the last run time to show itself, such as a
            // vehicle that falls or a spawner that places pieces.
            scene.StepSeconds(2f);
            // Frozen at its start, the cave laid out and still, nothing of the last run left over.
            var vehicle = Assert.Single(level.CurrentPlayableCharacters);
            Assert.True(vehicle.GetComponent<Body2D>()!.IsKinematic);
            Assert.True(Vector3.Distance(start, vehicle.Transform.Position) < 0.01f, "the vehicle left its start: " + vehicle.Transform.Position);
            Assert.Empty(ActivePiecesOutside(scene, entrance));
            Assert.Equal(freshPieces, entrance.Transform.ChildCount);
            var piece = entrance.Transform.GetChild(0).Owner;
            Assert.True(piece.ActiveInTree);
            var resting = piece.Transform.Position;
            // Compares only X and Y; the camera's depth is not part of this check.
            Assert.True(Vector2.Distance(new Vector2(cameraStart.X, cameraStart.Y), new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y)) < 0.01f);
            Assert.Equal(GameState.Home, scene.States.State);
            scene.StepSeconds(1f);
            // Exact equality after another second shows that the cave stands still behind the home
            // panel.
            Assert.Equal(resting, piece.Transform.Position);
        }

        // The next run is a normal one: it moves, counts and ends with only its own coins.
        scene.StartRun();
        scene.StepSeconds(0.3f);
        Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
        Assert.True(level.DistanceTraveled > 1f);
        Assert.False(level.CurrentPlayableCharacters[0].GetComponent<Body2D>()!.IsKinematic);
        // Read from the store and not written as a number, since it differs by case: 40 after two
        // pauses, 54 after two game overs.
        var banked = scene.Game.Runtime.Preferences.GetInt("totalcoins", 0);
        scene.Crash(10, 3f);
        scene.StepSeconds(1.2f);
        Assert.Equal(banked + 3, scene.Game.Runtime.Preferences.GetInt("totalcoins", 0));
        Assert.True(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
    }

    /// <summary>Pieces the spawners placed that are still out, the entrance's own row aside.</summary>
    private static List<OutOfBoundsRecycle> ActivePiecesOutside(GameSceneFixture scene, Engine.Objects.SceneObject entrance)
    {
        var pieces = new List<OutOfBoundsRecycle>();
        scene.Game.Runtime.Scenes.FindAll(pieces);
        // Only direct children of the entrance are dropped. A piece without a parent gives null
        // here, matches nothing and so stays in the list.
        pieces.RemoveAll(p => ReferenceEquals(p.Transform.Parent?.Owner, entrance));
        return pieces;
    }

    [Theory]
    [InlineData("pause", true)]
    [InlineData("game over", true)]
    [InlineData("pause", false)]
    public void MusicPlaysAfterEveryReturnHomeAndHonoursTheMusicSwitch(string from, bool musicOn)
    {
        using var scene = Scene(musicOn);

        for (var visit = 1; visit <= 2; visit++)
        {
            OpenPanelWithHome(scene, from, 120, 2f);
            GoHome(scene, from);
            scene.Game.Step(5);

            var track = scene.Game.Runtime.Scenes.FindFirst<BackgroundMusic>()!;
            SoundPlayer? music = SoundManager.Existing!.GetBackgroundMusic();
            Assert.True(music != null, "no music source after return home " + visit);
            Assert.Same(track.SoundClip, music.Clip);
            Assert.Equal(musicOn, music.IsPlaying);
            // The exact count matters as much as the clip: one source with the music on, so that a
            // return home does not stack a second, and none with it off.
            Assert.Equal(musicOn ? 1 : 0, PlayingMusicSources(scene, track));
        }

        scene.StartRun();
        var flight = SoundManager.Existing!.GetBackgroundMusic()!;
        // During a run the background source carries the track's other clip. With the music off
        // that clip is still assigned but must not play.
        Assert.Same(scene.Game.Runtime.Scenes.FindFirst<BackgroundMusic>()!.HeliCopter, flight.Clip);
        Assert.Equal(musicOn, flight.IsPlaying);
    }

    [Fact]
    public void HomeWithAnotherVehicleChosenLoadsTheSceneThroughTheLoadingScreen()
    {
        using var scene = Scene();
        OpenPanelWithHome(scene, "pause", 0, 0f);
        // Changed only after the scene was built with the earlier choice, so the scene cannot be
        // kept and HOME has to load it again.
        scene.Game.Runtime.Preferences.SetInt(LevelManager.OwnedVehicleKey, 2);
        var before = scene.States;

        scene.ButtonAt(HomeButtonOf("pause")).Press();
        var sawLoading = false;
        // `GoHome` would fail here, as it insists on the same scene. This loop ends when the old
        // state manager is no longer the current one, and remembers whether the loading scene was
        // active on any frame along the way.
        for (var i = 0; i < 600 && GameStateManager.Existing == before; i++)
        {
            scene.Game.Step();
            sawLoading |= scene.Game.Runtime.Scenes.ActiveName == LoadingSceneManager.LoadingScreenSceneName;
        }

        Assert.True(sawLoading);
        Assert.NotSame(before, GameStateManager.Existing);
        scene.Game.Step(5);
        Assert.Equal(GameState.Home, scene.States.State);
        // The tagline shows that the new scene was built for the vehicle just chosen.
        Assert.Equal(Orvanta.Game.Core.Interface.OrvantaGUIManager.SkyTagline, scene.Gui.Tagline!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HomePressedFromTheKeyboardOrPadShowsTheHomePanelWithoutStartingARunBehindIt(bool gamepad)
    {
        using var scene = Scene();
        OpenPanelWithHome(scene, "pause", 0, 0f);
        var input = scene.Game.Runtime.UserInput;
        // Puts the focus on HOME first, so that the key or pad button acts on it and not on
        // whatever the pause panel had selected.
        scene.Game.Runtime.UI.Select(scene.ButtonAt(HomeButtonOf("pause")));

        // The pad's A both presses the focused button and taps to play.
        void Hold(bool down)
        {
            if (gamepad)
            {
                input.GamepadConnected = true;
                input.SetGamepadButton(GamepadButton.A, down);
            }
            else
            {
                input.SetKey(Key.Enter, down);
            }
        }
        Hold(true);
        scene.Game.Step();
        Hold(false);
        // Stepping on after the release gives the same press a chance to be read as a tap to play,
        // which would show as a running game below.
        scene.Game.Step(3);

        Assert.Equal(GameState.Home, scene.States.State);
        Assert.Equal(GameStatus.BeforeGameStart, scene.Manager.Status);
        Assert.Equal("PlayButton", scene.Game.Runtime.UI.SelectedObject?.Name);
    }

    [Fact]
    public void ASpeedBonusOfTheLastRunDoesNotComeBackAfterHome()
    {
        using var scene = Scene();
        OpenPanelWithHome(scene, "game over", 50, 0f);
        // Started while the game-over panel is up, so the bonus is still pending when HOME is
        // pressed.
        scene.Level.TemporarilyMultiplySpeed(3f, 2f);

        GoHome(scene, "game over");
        scene.StepSeconds(3f);

        // Plain growth over the three seconds stepped above: the starting speed plus three times
        // the acceleration. A bonus that still applied, or an old speed put back when it ended,
        // would miss this value. One decimal leaves room for error from adding up frames.
        Assert.Equal(CaveTuning.InitialSpeed + (3f * CaveTuning.SpeedAcceleration), scene.Level.Speed, 1);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    public void LeavingARunDuringTheGameOverDelayDropsItsGameOverAndStoresItsResultsOnce(string leave)
    {
        using var scene = Scene();
        scene.StartRun();
        scene.Crash(350, 7f);
        // Well inside the 0.9 s delay, so the crash has happened but its results are not yet shown
        // when the pause comes.
        scene.StepSeconds(0.3f);
        scene.ButtonAt(GameInterface.InGamePanelName + "/PauseButton").Press();
        scene.Game.Step();
        Assert.Equal(GameStatus.Paused, scene.Manager.Status);

        if (leave == "restart")
        {
            scene.ButtonAt(GameInterface.PausePanelName + "/Card/RestartButton").Press();
            // Past the moment the crashed run's results were due, before the new vehicle falls to the floor.
            scene.StepSeconds(0.8f);
            Assert.Equal(GameStatus.GameInProgress, scene.Manager.Status);
            Assert.Equal(GameState.InGame, scene.States.State);
        }
        else
        {
            GoHome(scene, "pause");
            scene.StepSeconds(2f);
            Assert.Equal(GameState.Home, scene.States.State);
            Assert.Equal("350", scene.Gui.HomeHighScoreDisplay!.Content);
            Assert.Equal("47", scene.Gui.HomeTotalCoinsDisplay!.Content);
        }

        Assert.False(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        var prefs = scene.Game.Runtime.Preferences;
        // Holds for both ways of leaving: 40 + 7 = 47 shows that the results were stored although
        // the panel never appeared, and storing them twice would give 54.
        Assert.Equal(47, prefs.GetInt("totalcoins", 0));
        Assert.Equal(350, prefs.GetInt("highscore", 0));

        // The next run's own game over adds only its own coins.
        if (leave == "home")
        {
            // Needed only after going home; a restart has already put a new run under way.
            scene.StartRun();
        }
        scene.Crash(20, 5f);
        scene.StepSeconds(1.2f);
        Assert.True(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        // 47 + 5 = 52, so the earlier 7 coins are not added again. The best stays at 350, as this
        // run reached only 20.
        Assert.Equal(52, prefs.GetInt("totalcoins", 0));
        Assert.Equal(350, prefs.GetInt("highscore", 0));
    }
}
