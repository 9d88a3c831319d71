using Orvanta.Engine.Audio;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Tests.Interface;

/// <summary>Leaving a run for the home screen (a reload of the game scene) and restarting it.</summary>
public sealed class SceneReloadTests
{
    private static GameSceneFixture Scene(bool musicOn = true) => new(g =>
    {
        g.Runtime.Preferences.SetInt("highscore", 300);
        g.Runtime.Preferences.SetInt("totalcoins", 40);
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        g.Runtime.Preferences.SetBool("MusicOn", musicOn);
    });

    /// <summary>Presses HOME on the pause or the game-over panel and steps until the reloaded scene has run a few frames.</summary>
    private static void GoHome(GameSceneFixture scene, string from)
    {
        scene.StartRun();
        if (from == "pause")
        {
            scene.ButtonAt(GameInterface.InGamePanelName + "/PauseButton").Press();
            scene.Game.Step();
            scene.ButtonAt(GameInterface.PausePanelName + "/Card/HomeButton").Press();
        }
        else
        {
            scene.Crash(120, 2f);
            scene.StepSeconds(1.2f);
            scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/HomeButton").Press();
        }
        var before = scene.States;
        for (var i = 0; i < 600 && (GameStateManager.Existing == before || scene.Game.Runtime.Scenes.ActiveName != VolarixEditScene.Name); i++)
        {
            scene.Game.Step();
        }
        Assert.NotSame(before, GameStateManager.Existing);
        scene.Game.Step(5);
        Assert.Equal(GameState.Home, scene.States.State);
    }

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
    [InlineData("pause", true)]
    [InlineData("game over", true)]
    [InlineData("pause", false)]
    public void MusicPlaysAfterEveryReturnHomeAndHonoursTheMusicSwitch(string from, bool musicOn)
    {
        using var scene = Scene(musicOn);

        for (var visit = 1; visit <= 2; visit++)
        {
            GoHome(scene, from);

            var track = scene.Game.Runtime.Scenes.FindFirst<BackgroundMusic>()!;
            SoundPlayer? music = SoundManager.Existing!.GetBackgroundMusic();
            Assert.True(music != null, "no music source after return home " + visit);
            Assert.Same(track.SoundClip, music.Clip);
            Assert.Equal(musicOn, music.IsPlaying);
            Assert.Equal(musicOn ? 1 : 0, PlayingMusicSources(scene, track));
        }

        scene.StartRun();
        var flight = SoundManager.Existing!.GetBackgroundMusic()!;
        Assert.Same(scene.Game.Runtime.Scenes.FindFirst<BackgroundMusic>()!.HeliCopter, flight.Clip);
        Assert.Equal(musicOn, flight.IsPlaying);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    public void LeavingARunDuringTheGameOverDelayDropsItsGameOverAndStoresItsResultsOnce(string leave)
    {
        using var scene = Scene();
        scene.StartRun();
        scene.Crash(350, 7f);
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
            var before = scene.States;
            scene.ButtonAt(GameInterface.PausePanelName + "/Card/HomeButton").Press();
            for (var i = 0; i < 600 && GameStateManager.Existing == before; i++)
            {
                scene.Game.Step();
            }
            scene.StepSeconds(2f);
            Assert.Equal(GameState.Home, scene.States.State);
        }

        Assert.False(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        var prefs = scene.Game.Runtime.Preferences;
        Assert.Equal(47, prefs.GetInt("totalcoins", 0));
        Assert.Equal(350, prefs.GetInt("highscore", 0));

        // The next run's own game over adds only its own coins.
        if (leave == "home")
        {
            scene.StartRun();
        }
        scene.Crash(20, 5f);
        scene.StepSeconds(1.2f);
        Assert.True(scene.Panel(GameInterface.GameOverPanelName).ActiveFlag);
        Assert.Equal(52, prefs.GetInt("totalcoins", 0));
        Assert.Equal(350, prefs.GetInt("highscore", 0));
    }
}
