/*
 * Covers the game manager's starting values, pausing, automatic scoring, reset, lives and the
 * events it sends. The constructor places a GameManager and a GUIManager, subscribes the test
 * class itself to the event bus and runs one frame, so each test begins with a started manager.
 * Event names collect in a list that the tests compare whole, so an extra announcement fails them
 * too.
 */
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable, ZBEventListener<ZBGameEvent>
{
    private readonly GameTestHost _game = new();
    private readonly GameManager _manager;
    private readonly List<string> _events = [];

    public GameManagerTests()
    {
        _manager = new SceneObject("gm").AddComponent<GameManager>();
        new SceneObject("gui").AddComponent<GUIManager>();
        this.ZBEventStartListening();
        _game.Step();
    }

    public void Dispose()
    {
        // The bus is static, so without this the test object would go on hearing events from later
        // worlds.
        this.ZBEventStopListening();
        _game.Dispose();
    }

    void ZBEventListener<ZBGameEvent>.OnZBEvent(ZBGameEvent eventType) => _events.Add(eventType.EventName);

    [Fact]
    public void StartStepSetsLivesTimeScaleAndFrameRate()
    {
        Assert.Equal(3, _manager.CurrentLives);
        Assert.Equal(300, _game.Runtime.GameTime.RequestedFrameRate);
        Assert.Equal(1f, _game.Runtime.GameTime.TimeScale);
    }

    [Fact]
    public void PauseTwiceUnpausesAndRestoresTheRunningScale()
    {
        _manager.SetStatus(GameStatus.GameInProgress);
        // A scale other than 1 shows that the second Pause brings back the scale that was running
        // and does not simply set 1.
        _game.Runtime.GameTime.TimeScale = 0.5f;

        _manager.Pause();
        Assert.Equal(0f, _game.Runtime.GameTime.TimeScale);
        Assert.Equal(GameStatus.Paused, _manager.Status);

        _manager.Pause();
        Assert.Equal(0.5f, _game.Runtime.GameTime.TimeScale);
        Assert.Equal(GameStatus.GameInProgress, _manager.Status);
        Assert.Equal(["PauseOn", "PauseOff"], _events);
    }

    [Fact]
    public void AutomaticScoringAddsOncePerFrameAndOnlyWhileInProgress()
    {
        _manager.SetPointsPerSecond(20f);
        _manager.AutoIncrementScore(true);
        _game.Host.StepFrames(29, 1f / 30f);
        Assert.Equal(0f, _manager.Points);

        _manager.SetStatus(GameStatus.GameInProgress);
        _game.Host.StepFrames(30, 1f / 30f);
        // Thirty frames of 1/30 s make one second, yet the total is 6: each frame adds 6 / 30 =
        // 0.2 points, a hundredth of the rate set above.
        Assert.Equal(6f, _manager.Points, 3);

        // The status is still GameInProgress, so only this switch can stop the score.
        _manager.AutoIncrementScore(false);
        _game.Host.StepFrames(30, 1f / 30f);
        Assert.Equal(6f, _manager.Points, 3);
    }

    [Fact]
    public void ResetRestartsTheRunAndAnnouncesIt()
    {
        _manager.AddPoints(12f);
        _manager.TimeScale = 3f;
        _manager.Reset();

        Assert.Equal(0f, _manager.Points);
        Assert.Equal(1f, _manager.TimeScale);
        Assert.Equal(GameStatus.GameInProgress, _manager.Status);
        Assert.Equal(["GameStart"], _events);
    }

    [Fact]
    public void LivesHaveNoLowerBound()
    {
        _manager.SetLives(0);
        _manager.LoseLives(1);
        Assert.Equal(-1, _manager.CurrentLives);
    }

    [Fact]
    public void QuittingAnnouncesSave()
    {
        // The save event is sent during the Quit call itself, with no step in between.
        _game.Runtime.Quit();
        Assert.Equal(["Save"], _events);
    }
}
