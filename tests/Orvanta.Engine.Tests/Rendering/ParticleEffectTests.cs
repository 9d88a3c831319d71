/*
 * Runs particle effects through emission, ageing and death, partly by stepping the host and partly
 * by calling Simulate directly. Effect configures a template and returns a live copy, so the
 * settings are in place before the copy plays. Random values come from the host's generator,
 * seeded with 42, which makes replay testable. Default frames last 1/60 s, and the expected counts
 * follow from that.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Seed = 42 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BurstPlusRateTimesDurationAreEmittedAndAllDieAfterTheirLifetime()
    {
        var effect = Effect(burst: 10, rate: 20f, duration: 0.5f, lifetime: 1f);
        Assert.True(effect.IsPlaying);
        // The burst is already there before any frame has run.
        Assert.Equal(10, effect.ParticleCount);

        _host.StepFrames(15);
        // 15 frames are 0.25 s, and 20 per second adds 5 to the burst of 10.
        Assert.Equal(15, effect.ParticleCount);

        // Frame 31 carries the clock just past the 0.5 s duration: emission is over at 10 + 10,
        // but the particles live on.
        _host.StepFrames(16);
        Assert.False(effect.IsPlaying);
        Assert.True(effect.IsAlive);
        Assert.Equal(20, effect.ParticleCount);

        // The burst was born at 0 s and dies at 1 s; the last stream particle at 0.5 s dies at 1.5 s.
        _host.StepSeconds(0.5f);
        Assert.InRange(effect.ParticleCount, 1, 10);
        _host.StepSeconds(0.6f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void LoopingKeepsEmittingAtTheRateUntilStopped()
    {
        var effect = Effect(burst: 0, rate: 30f, duration: 0.25f, lifetime: 10f, loop: true);
        _host.StepFrames(120);

        Assert.True(effect.IsPlaying);
        // 120 frames are 2 s at 30 per second. The 10 s lifetime means no death disturbs the
        // count.
        Assert.Equal(60, effect.ParticleCount);

        effect.Stop();
        _host.StepFrames(30);
        Assert.Equal(60, effect.ParticleCount);
        Assert.True(effect.IsAlive);
    }

    [Fact]
    public void TheArrayIsNeverOutgrownAndPausedTimeFreezesTheParticles()
    {
        var effect = Effect(burst: 500, rate: 0f, duration: 1f, lifetime: 1f, capacity: 64);
        Assert.Equal(64, effect.ParticleCount);
        var before = effect.Particles[0].Position;

        GameTime.TimeScale = 0f;
        _host.StepFrames(10);
        Assert.Equal(before, effect.Particles[0].Position);
        Assert.Equal(0f, effect.Particles[0].Age);

        // Restoring the scale lets the very next frame move the particles again.
        GameTime.TimeScale = 1f;
        _host.Step();
        Assert.NotEqual(before, effect.Particles[0].Position);
    }

    [Fact]
    public void GravityBendsThePathAndColourAndSizeFollowAge()
    {
        var effect = Effect(burst: 1, rate: 0f, duration: 1f, lifetime: 2f);
        // The copy has already emitted its burst with the old settings, so that particle is
        // removed before a new one is emitted with the values below.
        effect.Clear();
        effect.StartSpeedMin = effect.StartSpeedMax = 0f;
        effect.Gravity = new Vector2(0f, -10f);
        effect.StartColor = new Color(1f, 0f, 0f);
        effect.EndColor = new Color(0f, 0f, 1f, 0f);
        effect.StartSize = 1f;
        effect.EndSize = 3f;
        effect.Emit(1);

        effect.Simulate(0.5f);
        effect.Simulate(0.5f);

        var particle = effect.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 5);
        // The exact fall after 1 s is 5 units; updating velocity before position in two
        // half-second steps gives 7.5. The wide range accepts either integration.
        Assert.True(particle.Position.Y < -4f && particle.Position.Y > -10f, $"fell to {particle.Position.Y}");
        // Age 1 of lifetime 2 is halfway, so colour, alpha and size are the midpoints of their
        // start and end values.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), effect.ColorAt(particle.NormalizedAge));
        Assert.Equal(2f, effect.SizeAt(particle.NormalizedAge));
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticles()
    {
        var first = Snapshot();
        // Rewinds the generator the first snapshot drew from; without this the second burst would
        // continue the sequence and differ.
        _host.Runtime.Random.Reseed(42);
        var second = Snapshot();

        Assert.Equal(first, second);

        Vector2[] Snapshot()
        {
            var effect = Effect(burst: 8, rate: 0f, duration: 1f, lifetime: 5f);
            _host.StepFrames(3);
            return effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }
    }

    private static ParticleEffect Effect(int burst, float rate, float duration, float lifetime, bool loop = false, int capacity = 128)
    {
        var template = SceneObject.CreateTemplate("explosion");
        var effect = template.AddComponent<ParticleEffect>();
        effect.BurstCount = burst;
        effect.EmissionRate = rate;
        effect.Duration = duration;
        effect.Lifetime = lifetime;
        effect.Loop = loop;
        effect.MaxParticles = capacity;
        return SceneObject.Copy(template).GetComponent<ParticleEffect>()!;
    }
}
