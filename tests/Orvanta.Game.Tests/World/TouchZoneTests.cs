/*
 * Checks what a press on a touch zone does: tap counting, starting or pausing the run, the press
 * sound and the events sent while held. The level's _gameStartPause flag acts as the gate, and
 * tests set it to true when presses should be accepted. Zone() builds a zone on the fixture's
 * level and steps a frame so that it has started before Press is called.
 */
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Tests.World;

public sealed class TouchZoneTests : IDisposable
{
    private readonly RunFixture _run = new();
    private readonly DataManager _data;

    /// <summary>
    /// Field initializers run first, so the fixture's host already exists when this object is made;
    /// the first call to Zone steps the frame that starts it.
    /// </summary>
    public TouchZoneTests() => _data = new SceneObject("Data").AddComponent<DataManager>();

    public void Dispose() => _run.Dispose();

    private TouchZone Zone(TouchZoneActions binding, bool held = false)
    {
        var zoneObject = new SceneObject("Zone");
        zoneObject.AddComponent<UIRect>();
        zoneObject.AddComponent<PanelGroup>();
        var source = zoneObject.AddComponent<SoundPlayer>();
        source.Clip = new Waveform("Press", new float[44100], 1, 44100);
        var zone = zoneObject.AddComponent<TouchZone>();
        zone.TouchZoneBinding = binding;
        // Set before the first frame, as the zone works out its held-event name from it.
        zone.SendPressedEvent = held;
        zone.audioSourcesPress = source;
        _run.Step();
        return zone;
    }

    [Fact]
    public void WithTheGateClosedAPressCountsNothingMovesNothingAndPlaysNothing()
    {
        var zone = Zone(TouchZoneActions.MainAction);

        zone.Press();

        Assert.Equal(0, _data.tapCounter);
        Assert.Equal(GameStatus.BeforeGameStart, _run.Game.Status);
        Assert.False(zone.audioSourcesPress!.IsPlaying);
    }

    [Fact]
    public void AnAcceptedPressCountsATapStartsTheRunAndFadesThePressSoundIn()
    {
        var zone = Zone(TouchZoneActions.MainAction);
        _run.Level._gameStartPause = true;

        zone.Press();
        _run.Host.Host.StepSeconds(0.1f);
        // After 0.1 seconds the volume is about a third of full, so the fade in takes roughly 0.3
        // seconds.
        var fadeStart = zone.audioSourcesPress!.Volume;
        zone.Release();
        _run.Host.Host.StepSeconds(0.35f);

        Assert.Equal(1, _data.tapCounter);
        Assert.Equal(GameStatus.GameInProgress, _run.Game.Status);
        Assert.InRange(fadeStart, 0.25f, 0.45f);
        Assert.False(zone.audioSourcesPress.IsPlaying);
        // Once the fade out has ended and the sound has stopped, the volume is back at the value
        // it had on release, not at zero.
        Assert.Equal(fadeStart, zone.audioSourcesPress.Volume, 3);
        Assert.False(_run.Vehicle.Boosting);
    }

    [Fact]
    public void HeldEventsAreSentOnlyWhenTheZoneAsksForThem()
    {
        var quiet = Zone(TouchZoneActions.MainAction);
        Assert.Equal(string.Empty, quiet.OnPointerPressedAction);
        var held = Zone(TouchZoneActions.MainAction, held: true);
        Assert.Equal("MainActionButtonPressed", held.OnPointerPressedAction);
    }

    [Fact]
    public void APressAfterAGameOverGoesToTheLevelManagerNotTheVehicle()
    {
        var zone = Zone(TouchZoneActions.MainAction);
        _run.Level._gameStartPause = true;
        _run.Game.SetStatus(GameStatus.GameOver);
        // The press may lead to a scene load, so the scenes are registered first.
        Orvanta.Game.Scenes.GameScenes.Register(_run.Host.Runtime.Scenes, _run.Host.Runtime.Assets);

        zone.Press();

        Assert.False(_run.Vehicle.Boosting);
        // The level manager's reaction is deferred. No frame is stepped after the press, so it
        // must still be waiting as a pending invoke or a routine.
        Assert.True(_run.Level.IsInvokePending() || _run.Host.Runtime.Routines.Count > 0);
    }

    [Fact]
    public void APauseZonePausesAndCountsATap()
    {
        var zone = Zone(TouchZoneActions.Pause);
        _run.Level._gameStartPause = true;
        _run.Game.SetStatus(GameStatus.GameInProgress);

        zone.Press();
        zone.Release();

        Assert.Equal(GameStatus.Paused, _run.Game.Status);
        // Press and release together count as one tap.
        Assert.Equal(1, _data.tapCounter);
    }
}
