/*
 * Plays whole runs against a scripted backend and checks what DataManager stores, uploads and
 * retries. A crash saves the run locally and uploads its statistics; the answer to that upload
 * triggers the GameEnd cloud function, and the boards reload after a delay. Without a login the
 * upload is retried on a timer, and without a network it is dropped. Most tests install the
 * backend answers before booting the game scene, because booting already sends the login. The
 * boards' own entry also feeds back into the local best distance, which one test drives through
 * LeaderboardManager without the game scene.
 */
using System.Text.Json;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

public sealed class DataManagerTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    /// <summary>
    /// The order matters beyond the first test: others read the global, weekly and daily distances
    /// as entries 0, 1 and 2 of an upload.
    /// </summary>
    private static readonly string[] s_order =
        ["distance", "distance_w", "distance_daily", "gem", "totalgames", "gamespersession", "session_duration", "gameplay_duration"];

    /// <summary>
    /// Single fails when a statistic is missing and also when it is sent twice, so each lookup
    /// checks both.
    /// </summary>
    private int Value(List<Orvanta.Backend.Contracts.Statistics.StatisticUpdate> upload, string name) =>
        upload.Single(s => s.StatisticName == name).Value!.Value;

    [Fact]
    public void The_first_run_uploads_its_statistics_in_order_then_reports_the_run_and_reloads_the_boards()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        Assert.True(PlayFabAuthService.IsLoggedIn);
        _online.StartRun(30);

        // The 7.9 coins arrive in the gem statistic as 7, because the fraction is cut off and not
        // rounded.
        _online.Crash(250, 7.9f);

        var upload = Assert.Single(_online.Uploads());
        Assert.Equal(s_order, upload.Select(s => s.StatisticName));
        Assert.Equal(250, Value(upload, "distance"));
        Assert.Equal(250, Value(upload, "distance_w"));
        Assert.Equal(250, Value(upload, "distance_daily"));
        Assert.Equal(7, Value(upload, "gem"));
        Assert.Equal(1, Value(upload, "totalgames"));
        Assert.Equal(0, Value(upload, "gamespersession"));
        // The same duration is sent twice in different forms: whole seconds in the statistic, and
        // the unrounded float as "gd" in the run report below.
        var run = DataManager.Existing!.secondsPlayedPerRun;
        Assert.Equal((int)run, Value(upload, "gameplay_duration"));

        var gameEnd = _online.Sent(ClientOperations.ExecuteCloudScript).Select(r => r.Read<ExecuteCloudScriptRequest>())
            .Single(r => r.FunctionName == "GameEnd");
        Assert.Equal("Live", gameEnd.RevisionSelection);
        Assert.True(gameEnd.GeneratePlayStreamEvent);
        // The parameter is typed as a plain object, so after the JSON round trip it comes back as
        // a JsonElement and is read by property name.
        var parameters = (JsonElement)gameEnd.FunctionParameter!;
        Assert.Equal(["d", "gps", "gd", "tp", "av", "td", "replay"], parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal(250, parameters.GetProperty("d").GetInt32());
        // The run's replay rides along for the backend to fly again, without the path only a ghost needs.
        var replay = parameters.GetProperty("replay");
        Assert.Equal((250, 0), (replay.GetProperty("distance").GetInt32(), replay.GetProperty("track").GetArrayLength()));
        Assert.Equal(250, ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(replay.GetRawText()), "sent").Distance);
        Assert.Equal(run, parameters.GetProperty("gd").GetSingle());
        // The run's report goes to the backend as the cloud function only, never as a player event.
        Assert.DoesNotContain(_online.Sent(ClientOperations.WritePlayerEvent), r => r.Read<WriteClientPlayerEventRequest>().EventName == "game_over");

        // The boards are not read straight after the upload. The reload waits for its delay, which
        // 2.6 seconds outlasts, so the upload gets time to show in the boards.
        Assert.Empty(_online.Sent(ClientOperations.GetLeaderboardAroundPlayer));
        _online.Game.Host.StepSeconds(2.6f);
        Assert.Equal(["distance_daily", "distance_w", "distance", "daily_challenge"],
            _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Select(r => r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName));
    }

    [Fact]
    public void A_restart_before_the_answer_does_not_empty_the_run_report()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        // At 60 frames a second, 120 frames hold the answer back for two seconds. The restart
        // below therefore happens while the upload is still open, and the 2.5 seconds stepped
        // afterwards bring the answer in.
        _online.Transport.SetHandler(ClientOperations.UpdatePlayerStatistics, static _ => ScriptedAnswer.Raw(200, """{"code":200,"status":"OK","data":{}}""").AfterFrames(120));
        _online.BootGameScene();
        _online.StartRun();
        _online.Crash(321, 3f);
        _online.Restart();

        _online.Game.Host.StepSeconds(2.5f);

        var gameEnd = _online.Sent(ClientOperations.ExecuteCloudScript).Select(r => r.Read<ExecuteCloudScriptRequest>()).Single(r => r.FunctionName == "GameEnd");
        // The report is sent only after the restart has begun a new run, so the distance of 321
        // must have been kept from the finished run and not read from the live counters.
        Assert.Equal(321, ((JsonElement)gameEnd.FunctionParameter!).GetProperty("d").GetInt32());
    }

    [Fact]
    public void Home_after_a_game_over_leaves_its_upload_alone_and_the_next_run_uploads_only_its_own()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        _online.StartRun();
        _online.Crash(250, 7f);
        GUIManager.Existing!.SceneObject.FindChild("Canvas/" + GameInterface.GameOverPanelName + "/Card/HomeButton")!
            .GetComponent<Button>()!.Press();
        // These frames let the way home play out; the upload count must still be one, so leaving
        // the game over panel neither repeats nor adds an upload.
        _online.Game.Step(5);
        Assert.Single(_online.Uploads());
        _online.StartRun();
        _online.Crash(40, 2f);

        var uploads = _online.Uploads();
        Assert.Equal(2, uploads.Count);
        // The gem statistic is the running total: each run's coins are in it once.
        Assert.Equal((40, 9), (Value(uploads[1], "distance"), Value(uploads[1], "gem")));
        Assert.Equal([250, 40], _online.Sent(ClientOperations.ExecuteCloudScript).Select(r => r.Read<ExecuteCloudScriptRequest>())
            .Where(r => r.FunctionName == "GameEnd").Select(r => ((JsonElement)r.FunctionParameter!).GetProperty("d").GetInt32()));
        Assert.Single(_online.Sent(ClientOperations.WritePlayerEvent), r => r.Read<WriteClientPlayerEventRequest>().EventName == "back_to_home");
    }

    [Fact]
    public void Without_a_network_nothing_is_sent_and_nothing_is_retried()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        _online.StartRun();
        // The network goes only after login and the start of the run, so the missing upload comes
        // from the network check and not from a missing login.
        _online.Network = false;

        _online.Crash(100, 2f);
        _online.Game.Host.StepSeconds(5f);

        Assert.Empty(_online.Uploads());
        // Called without a name, this covers each delayed call of the component, so no retry of
        // any kind is waiting. The best distance is still stored on the device, as checked below.
        Assert.False(DataManager.Existing!.IsInvokePending());
        Assert.Equal(DataManager.NoInternetMessage, LeaderboardManager.Existing!.StatusText);
        Assert.Equal(100, _online.Game.Runtime.Preferences.GetInt("highscore", 0));
    }

    [Fact]
    public void Logged_out_the_upload_starts_a_silent_login_and_runs_again_every_two_seconds_until_it_succeeds()
    {
        // Each login attempt fails to connect, so the scene boots and both runs end logged out.
        // The handler is swapped for a working one later in the test.
        _online.Transport.SetHandler(ClientOperations.LoginWithAndroidDeviceID, static _ => ScriptedAnswer.ConnectionFailure());
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        _online.StartRun();
        _online.Crash(140, 4f);
        _online.Restart();
        _online.Crash(90, 1f);

        Assert.Empty(_online.Uploads());
        Assert.Contains("<color=red> Error </color> : !!!!! Player is not logged in!. Retrying in 2 Seconds", _online.Lines);
        Assert.Equal("Logging in..", LeaderboardManager.Existing!.StatusText);
        // Counting from here leaves out the logins sent at boot and at the crashes. The 2.05
        // seconds cover exactly one two-second retry.
        var logins = _online.Sent(ClientOperations.LoginWithAndroidDeviceID).Count;
        _online.Game.Host.StepSeconds(2.05f);
        Assert.Equal(logins + 1, _online.Sent(ClientOperations.LoginWithAndroidDeviceID).Count);
        // Two runs ended logged out, yet one retry waits: one new login per 2 s above, not two.
        Assert.True(DataManager.Existing!.IsInvokePending(nameof(DataManager.SavedDataToPlayFabWrapper)));

        // The working login needs two more retries: the one about 4 seconds after the crashes logs
        // in, and the one at about 6 finds the player logged in and uploads. The clock then stands
        // at 2.05 + 4.1 = 6.15 seconds.
        _online.AnswerDeviceLogins();
        _online.Game.Host.StepSeconds(4.1f);

        // The two runs share one upload: the distance is the last run's 90, while totalgames
        // counts both.
        var upload = Assert.Single(_online.Uploads());
        Assert.Equal(90, upload[0].Value);
        Assert.Equal(2, upload.Single(s => s.StatisticName == "totalgames").Value);
        Assert.False(DataManager.Existing!.IsInvokePending(nameof(DataManager.SavedDataToPlayFabWrapper)));
    }

    /// <summary>
    /// With 500 here and 800 in the cloud, the 800 is taken over and the own entry is read a second
    /// time. With 900 here, the local best is uploaded instead. A local best of 0 stays 0, and
    /// equal values change nothing.
    /// </summary>
    [Theory]
    [InlineData(500, 800, 800, 2, false)]
    [InlineData(900, 800, 900, 1, true)]
    [InlineData(0, 800, 0, 1, false)]
    [InlineData(800, 800, 800, 1, false)]
    public void The_larger_best_distance_wins_either_way(int local, int cloud, int localAfter, int ownEntryReads, bool uploads)
    {
        _online.LogIn();
        _online.AnswerEverythingElse();
        _online.Game.Runtime.Preferences.SetInt("highscore", local);
        var data = new SceneObject("Data").AddComponent<DataManager>();
        var board = new SceneObject("Board").AddComponent<LeaderboardManager>();
        _online.Game.Step();
        data.maxDistance = local;
        // The run counter differs from the best distance so the upload can be told apart: the
        // global entry carries the best, 900, while the weekly and daily entries carry 321.
        data.distanceCounter = 321;
        // Only the global board answers with the cloud value. The others answer 5, so a comparison
        // against the wrong board would show in the result.
        _online.Transport.SetHandler(ClientOperations.GetLeaderboardAroundPlayer, r => ScriptedAnswer.Success(new GetLeaderboardAroundPlayerResult
        {
            Leaderboard = [new PlayerLeaderboardEntry { PlayFabId = OnlineFixture.PlayerId, StatValue = r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName == "distance" ? cloud : 5 }],
        }));

        board.LoadLeaderboard();
        _online.Game.Step(3);

        Assert.Equal(localAfter, data.maxDistance);
        Assert.Equal(localAfter, _online.Game.Runtime.Preferences.GetInt("highscore", 0));
        Assert.Equal(ownEntryReads, _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Count(r => r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName == "distance"));
        var topOfGlobal = _online.Sent(ClientOperations.GetLeaderboard).Any(r => r.Read<GetLeaderboardRequest>().StatisticName == "distance");
        // An upload makes the global board out of date, so its top is not fetched in this pass;
        // the later reload does that.
        Assert.Equal(!uploads, topOfGlobal);
        if (!uploads)
        {
            Assert.Empty(_online.Uploads());
            return;
        }
        var upload = Assert.Single(_online.Uploads());
        Assert.Equal((900, 321, 321), (upload[0].Value, upload[1].Value, upload[2].Value));
        // The reload comes three seconds after the upload: nothing new at 2.9 seconds, and by 3.1
        // four more reads, one for each of the three boards and one for the daily challenge.
        var reads = _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Count;
        _online.Game.Host.StepSeconds(2.9f);
        Assert.Equal(reads, _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Count);
        _online.Game.Host.StepSeconds(0.2f);
        Assert.Equal(reads + 4, _online.Sent(ClientOperations.GetLeaderboardAroundPlayer).Count);
    }

    [Fact]
    public void Counters_follow_the_runs_of_a_session()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        var data = DataManager.Existing!;
        _online.StartRun();
        // The taps are set by hand so that the crash has a known amount to move into the stored
        // total. The stored check allows more than 5, and the live counter must be back at 0.
        data.tapCounter = 5;
        _online.Crash(10, 3f);
        _online.Restart();
        _online.Crash(20, 4f);
        _online.Restart();

        // Two crashes make two games, but booting and two restarts make three sessions. The gem
        // total adds both runs, 3 + 4 = 7.
        Assert.Equal(2, data.gamesPlayedPerSession);
        Assert.Equal(3, _online.Game.Runtime.Preferences.GetInt(DataManager.SessionsCountKey, 0));
        Assert.Equal(2, _online.Game.Runtime.Preferences.GetInt(DataManager.GamesPlayedKey, 0));
        Assert.Equal(7, _online.Game.Runtime.Preferences.GetInt(DataManager.TotalGemCountKey, 0));
        Assert.True(_online.Game.Runtime.Preferences.GetInt(DataManager.TapCounterKey, 0) >= 5);
        Assert.Equal(0, data.tapCounter);
        Assert.Equal(0, data.sessionCounter);
        // Session counts travel alone in their own upload, while a run's upload carries eight
        // statistics. Filtering on a single entry keeps the two kinds apart.
        Assert.Equal([1, 2, 3], _online.Sent(ClientOperations.UpdatePlayerStatistics)
            .Select(r => r.Read<Orvanta.Backend.Contracts.Statistics.UpdatePlayerStatisticsRequest>().Statistics!)
            .Where(s => s.Count == 1 && s[0].StatisticName == "session_count").Select(s => s[0].Value!.Value));
    }

    [Fact]
    public void The_session_long_services_survive_the_game_scene_loading_again()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
        _online.BootGameScene();
        var data = DataManager.Existing!;
        var auth = PlayFabAuthService.Existing!;
        // The 4 marks this instance: it must still be there after the scene has loaded again.
        data.gamesPlayedPerSession = 4;

        _online.Game.Runtime.Scenes.Load(Orvanta.Game.Scenes.VolarixEditScene.Name);
        _online.Game.Step(3);

        Assert.Same(data, DataManager.Existing);
        Assert.Same(auth, PlayFabAuthService.Existing);
        // Inactive objects are searched too, so a second DataManager that was merely switched off
        // would still fail the test.
        var all = new List<DataManager>();
        _online.Game.Runtime.Scenes.FindAll(all, includeInactive: true);
        Assert.Single(all);
        Assert.Equal(4, data.gamesPlayedPerSession);
        // Logged in already: the new scene's login window sends no second login.
        Assert.Single(_online.Sent(ClientOperations.LoginWithAndroidDeviceID));
    }

    public void Dispose() => _online.Dispose();
}
