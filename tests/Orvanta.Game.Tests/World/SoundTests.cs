/*
 * Checks sound effects, background music, the stored sound switches and the reuse of short
 * effects, on top of a RunFixture level. Sound() supplies the sound manager and steps one frame so
 * that it has started. Tests that need a switch off write the preference before calling it. Time
 * is then stepped to just before and just after a clip or delay ends.
 */
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.Tests.World;

public sealed class SoundTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A silent clip whose sample count sets its length: 1.5 seconds give 66150 samples at 44100
    /// per second.
    /// </summary>
    private static Waveform Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)], 1, 44100);

    private SoundManager Sound()
    {
        var sound = SoundManager.Existing ?? new SceneObject("Sound").AddComponent<SoundManager>();
        _run.Step();
        return sound;
    }

    [Fact]
    public void OnFirstStartBothSwitchesReadAsOnAndAreWrittenAsOn()
    {
        var sound = Sound();

        Assert.True(sound.MusicOn && sound.SfxOn);
        Assert.True(LocalPrefs.HasKey("MusicOn") && LocalPrefs.HasKey("SoundOn"));
    }

    [Fact]
    public void AnEffectLivesForItsClipAndItsObjectIsReusedAfterwards()
    {
        var sound = Sound();
        var first = sound.PlaySound(Clip("Boom", 1.5f), Vector3.One)!;
        Assert.Equal("TempAudio", first.SceneObject.Name);

        // 1.45 seconds fall just short of the 1.5 second clip; the next 0.1 brings the total to
        // 1.55 and past its end.
        _run.Host.Host.StepSeconds(1.45f);
        Assert.True(first.SceneObject.ActiveFlag);
        _run.Host.Host.StepSeconds(0.1f);
        Assert.False(first.SceneObject.ActiveFlag);

        var second = sound.PlaySound(Clip("Coin", 0.2f), Vector3.Zero);
        Assert.Same(first, second);
        Assert.True(second!.IsPlaying);
    }

    [Fact]
    public void WithEffectsOffNothingIsCreated()
    {
        LocalPrefs.SetBool("SoundOn", false);
        var sound = Sound();

        Assert.Null(sound.PlaySound(Clip("Coin", 0.2f), Vector3.Zero));
    }

    [Fact]
    public void MusicSwitchedOffLeavesANewTrackStopped()
    {
        LocalPrefs.SetBool("MusicOn", false);
        var sound = Sound();
        var source = new SceneObject("Music").AddComponent<SoundPlayer>();
        source.Clip = Clip("Menu", 2f);

        sound.PlayBackgroundMusic(source);

        Assert.False(source.IsPlaying);
        // Switched-off music is still set to loop and registered as the background track; only
        // playback is held back.
        Assert.True(source.Loop);
        Assert.Same(source, sound.GetBackgroundMusic());
    }

    [Fact]
    public void TheFlightTrackPlaysWhileDistanceCountsAndTheMenuTrackOtherwise()
    {
        Sound();
        var music = new SceneObject("Music").AddComponent<BackgroundMusic>();
        music.SoundClip = Clip("Menu", 2f);
        music.HeliCopter = Clip("Flight", 2f);
        _run.Step();
        // No SoundPlayer was added here, so it comes with the BackgroundMusic component.
        var source = music.GetComponent<SoundPlayer>()!;
        Assert.Same(music.SoundClip, source.Clip);

        // While this flag is true the flight track plays, whatever its name suggests; the change
        // is picked up in the next frame.
        _run.Level._gameStartPause = true;
        _run.Step();
        Assert.Same(music.HeliCopter, source.Clip);

        _run.Level._gameStartPause = false;
        _run.Step();
        Assert.Same(music.SoundClip, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheSoundManagerOfTheEarlierSceneStays()
    {
        var first = Sound();

        var second = new SceneObject("Sound 2").AddComponent<SoundManager>();
        _run.Step();

        Assert.Same(first, SoundManager.Instance);
        // Compared with == because the engine's equality treats a destroyed component as null,
        // while the reference itself is still set and would fail Assert.Null.
        Assert.True(second == null);
    }

    [Fact]
    public void AShortEffectReturnsToItsSpawnerAndIsReused()
    {
        var template = SceneObject.CreateTemplate("Glint");
        template.AddComponent<AutoDestroy>().Delay = 0.2f;

        var first = EffectSpawner.Spawn(template, Vector3.One, Quaternion.Identity);
        _run.Host.Host.StepSeconds(0.25f);
        var second = EffectSpawner.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(first, second);
        Assert.True(second.ActiveFlag);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
    }
}
