/*
 * Drives whole game scenes through crashes and retries, then checks which run stays on disk and
 * what the ghost flies next. A crash writes the kept run in the background, so tests read it back
 * through BestFile, which waits for those writes, and reach the following run through Retry. The
 * placing test needs no scene: it feeds Ghost.TryPlace a short hand-written track, and its results
 * explain the frame counts the scene tests rely on.
 */
using System.Numerics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Interface;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Replays;

/// <summary>The best run of each vehicle kept in the data folder, and its ghost flying the next runs.</summary>
public sealed class GhostTests
{
    /// <summary>
    /// The preference is written before beforeBoot is invoked, so a test's own setup comes last and
    /// has the final say.
    /// </summary>
    private static GameSceneFixture Scene(Action<GameTestHost>? beforeBoot = null) => new(g =>
    {
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        beforeBoot?.Invoke(g);
    });

    private static Ghost GhostOf(GameSceneFixture scene) => scene.Game.Runtime.Scenes.FindFirst<Ghost>()!;

    /// <summary>The kept run's file, once the writes in the background have finished.</summary>
    private static string BestFile(GameSceneFixture scene, int vehicle = 0)
    {
        // Without this wait the test could read the file before the run that has just crashed is
        // in it.
        FileWriteQueue.WaitUntilWritten();
        return BestRunStore.PathFor(scene.Game.DataFolder, vehicle);
    }

    private static void Retry(GameSceneFixture scene)
    {
        scene.StepSeconds(1.5f);
        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/retryButton").Press();
    }

    [Fact]
    public void Only_a_crash_that_beats_the_kept_run_replaces_it_and_the_next_run_flies_its_ghost()
    {
        using var scene = Scene();
        var ghost = GhostOf(scene);
        scene.StartRun(30);
        // Nothing has been kept yet for this vehicle, so the first run has no ghost to fly.
        Assert.Null(ghost.Flying);
        Assert.False(ghost.Picture!.Visible);
        scene.Crash(120, 0f);
        scene.Game.Step();
        var kept = ReplayFile.Load(BestFile(scene), scene.Game.Runtime.Application.Version);
        Assert.Equal(120, kept.Distance);

        Retry(scene);
        scene.Game.Step(8);
        Assert.Equal((kept.Seed, 120), (ghost.Flying!.Seed, ghost.Flying.Distance));
        Assert.True(ghost.Picture.Visible);
        var recorder = scene.Game.Runtime.Scenes.FindFirst<RunRecorder>()!;
        // The expected place is worked out from the track itself, at the frame one before the
        // recorder's counter, so the ghost must be level with the run and not a frame off.
        Assert.True(Ghost.TryPlace(ghost.Flying.Track, recorder.RunFrame - 1, out var expected, out _));
        Assert.Equal(expected, ghost.Transform.Position);

        // 80 falls short of the kept 120, so the file must still give 120 afterwards.
        scene.Crash(80, 0f);
        scene.Game.Step();
        Assert.False(ghost.Picture.Visible);
        Assert.Equal(120, ReplayFile.Load(BestFile(scene), scene.Game.Runtime.Application.Version).Distance);
    }

    [Fact]
    public void The_ghost_ends_with_its_run_and_the_switch_in_settings_turns_it_off()
    {
        using var scene = Scene();
        var ghost = GhostOf(scene);
        scene.StartRun(6);
        scene.Crash(50, 0f);
        scene.Game.Step();
        var track = ReplayFile.Load(BestFile(scene), scene.Game.Runtime.Application.Version).Track;
        // The count is in floats, three to an entry, so this allows 1 to 10 entries. At two frames
        // an entry, even 10 entries are used up after frame 19, well inside the 40 frames stepped
        // below.
        Assert.InRange(track.Count, 3, 30);

        Retry(scene);
        scene.Game.Step(40);
        // Reaching the end of the track hides the picture but leaves Flying set, so Flying alone
        // does not tell whether a ghost can be seen.
        Assert.NotNull(ghost.Flying);
        Assert.False(ghost.Picture!.Visible);

        // This crash is here to bring up the game-over panel, whose home button leads to the
        // settings.
        scene.Crash(10, 0f);
        scene.StepSeconds(1.5f);
        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/HomeButton").Press();
        scene.StepSeconds(2f);
        scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
        scene.Game.Step();
        var settings = scene.Gui.SceneObject.GetComponent<SettingsManager>()!;
        Assert.True(settings.GhostOn!.ActiveFlag);
        scene.ButtonAt(GameInterface.SettingsPanelName + "/Card/GhostToggle").Press();
        scene.Game.Step();
        // The fallback passed is true, so false can come only from a stored value.
        Assert.False(scene.Game.Runtime.Preferences.GetBool(SettingsManager.GhostKey, true));
        Assert.True(settings.GhostOff!.ActiveFlag);
        scene.ButtonAt(GameInterface.SettingsPanelName + "/Card/CloseButton").Press();
        scene.Game.Step();

        scene.StartRun(4);
        ghost = GhostOf(scene);
        // The 50 run is still a candidate for a ghost here, so it is the switch that keeps Flying
        // null.
        Assert.Null(ghost.Flying);
        Assert.False(ghost.Picture!.Visible);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"format\": 1}")]
    [InlineData(null)]
    public void A_kept_file_that_cannot_be_used_costs_one_log_line_and_no_ghost(string? content)
    {
        using var scene = Scene(g =>
        {
            var path = BestRunStore.PathFor(g.DataFolder, 0);
            // File.WriteAllText does not create missing folders, and this runs before the game has
            // booted.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // null: a genuine run of another game version.
            File.WriteAllText(path, content ?? OtherVersionRun());
        });

        scene.StartRun(6);

        Assert.Null(GhostOf(scene).Flying);
        var lines = scene.Game.Lines(LogLevel.Warning);
        // The predicate limits the count to this message, so other warnings in the log do not fail
        // the test.
        Assert.Single(lines, l => l.StartsWith("No ghost for this vehicle: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Placing_follows_the_path_entry_by_entry_and_halfway_between_and_stops_at_its_end()
    {
        // Two entries of x, y and tilt, each lasting two frames. Frame 0 gives the first entry,
        // frame 1 the mean of both (x 1, y 2, tilt 15), and frame 3 still gives the last one
        // because there is no later entry to blend with. Frame 4 is past the end.
        float[] track = [0f, 1f, 10f, 2f, 3f, 20f];

        Assert.True(Ghost.TryPlace(track, 0, out var first, out var firstTilt));
        Assert.True(Ghost.TryPlace(track, 1, out var between, out var betweenTilt));
        Assert.True(Ghost.TryPlace(track, 3, out var last, out _));
        Assert.Equal((new Vector3(0f, 1f, 0f), 10f), (first, firstTilt));
        Assert.Equal((new Vector3(1f, 2f, 0f), 15f), (between, betweenTilt));
        Assert.Equal(new Vector3(2f, 3f, 0f), last);
        Assert.False(Ghost.TryPlace(track, 4, out _, out _));
        Assert.False(Ghost.TryPlace(track, -1, out _, out _));
    }

    /// <summary>
    /// Goes through ReplayFile.Write so that the text is a well-formed run, with one track entry,
    /// that differs in its version.
    /// </summary>
    private static string OtherVersionRun()
    {
        var run = new Replay { Version = "0.0.1", Seed = 1, Vehicle = 0, Frames = 2, Ended = true, Distance = 5, Track = [0f, 0f, 0f] };
        using var stream = new MemoryStream();
        ReplayFile.Write(run, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
