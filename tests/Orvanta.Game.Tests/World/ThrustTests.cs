/*
 * Runs the real game scene and follows one press of the climb action through to the flame's
 * opacity and the looping roar. The run has to be started with _tapToPlay before the vehicle is
 * told to climb.
 */
using Orvanta.Engine.Audio;
using Orvanta.Game.Art;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Characters;

namespace Orvanta.Game.Tests.World;

public sealed class ThrustTests
{
    [Fact]
    public void HoldingTheClimbLightsTheFlameAndPlaysTheRoarAndLettingGoFadesBoth()
    {
        using var game = new GameTestHost(2);
        GameBoot.StartGameScene(game.Runtime);
        game.Step(2);
        var vehicle = (CaveRacer)LevelManager.Instance!.CurrentPlayableCharacters[0];
        var thrust = vehicle.GetComponent<ThrustFeedback>()!;
        var roar = vehicle.GetComponent<SoundPlayer>()!;
        Assert.Equal(0f, thrust.Flame!.Color.A);
        Assert.False(roar.IsPlaying);

        ((OrvantaGUIManager)GUIManager.Instance!)._tapToPlay();
        game.Step();
        vehicle.MainActionStart();
        // The thrust level ramps over several frames; 0.2 seconds, or 12 frames, are enough to
        // reach exactly 1 here and exactly 0 after letting go.
        game.Host.StepSeconds(0.2f);
        Assert.True(vehicle.Boosting);
        Assert.Equal(1f, thrust.Level);
        Assert.Equal(1f, thrust.Flame.Color.A);
        Assert.True(roar.IsPlaying);
        Assert.Equal(SoundBank.Thrust, roar.Clip!.Name);
        Assert.True(roar.Loop);

        vehicle.MainActionEnd();
        game.Host.StepSeconds(0.2f);
        Assert.Equal(0f, thrust.Level);
        Assert.Equal(0f, thrust.Flame.Color.A);
        Assert.False(roar.IsPlaying);
    }
}
