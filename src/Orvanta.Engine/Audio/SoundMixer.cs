/*
 * Mixing runs in one pass: the array overload checks its arguments and slices the buffer, and the
 * span overload zeroes it, adds each registered source's main clip and one-shots through Mix, then
 * clamps the sum. Attenuation supplies the distance part of each source's gain. The mixer keeps no
 * state of its own; positions live in the sources and are written back only when
 * MixerDrivesPlayback is set, because otherwise SoundPlayer.OnFrame advances them and they would
 * move twice.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Audio;

/// <summary>
/// Renders what a world's audio sources play into an interleaved stereo float buffer at any
/// output rate: linear resampling, pitch, volume, mute, master volume and distance fading
/// toward the listener, summed and clipped to -1..1. Allocates nothing; main thread only.
/// </summary>
public static class SoundMixer
{
    /// <summary>Renders <paramref name="frames"/> stereo frames of <paramref name="world"/>'s audio into <paramref name="buffer"/>.</summary>
    public static void Render(Runtime world, float[] buffer, int frames, int outputRate)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(buffer);
        // The long multiplication keeps a huge count from wrapping: 1,073,741,824 * 2 as an int is
        // negative and would pass the check.
        if (frames < 0 || frames * 2L > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"The buffer holds {buffer.Length / 2} stereo frames.");
        }
        Render(world.Audio, buffer.AsSpan(0, frames * 2), outputRate);
    }

    /// <summary>
    /// Overwrites <paramref name="stereo"/> (left, right, left, right…) with the mix. When the
    /// registry's <see cref="SoundRegistry.MixerDrivesPlayback"/> is set, the playheads then
    /// stand where the rendered audio ends; otherwise they are left alone.
    /// </summary>
    public static void Render(SoundRegistry registry, Span<float> stereo, int outputRate)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (outputRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(outputRate), outputRate, "The output rate must be positive.");
        }
        if (stereo.Length % 2 != 0)
        {
            throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(stereo));
        }
        // Mix only adds to the buffer, so old samples must go first; with no sources the result is
        // silence.
        stereo.Clear();
        var advance = registry.MixerDrivesPlayback;
        var listener = registry.Listener;
        Vector3? ears = listener is null ? null : listener.Transform.Position;
        var master = SoundSettings.MasterVolume;
        var sources = registry.Sources;
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            // Mute becomes a gain of zero rather than a skip, so Mix still moves the playhead of a
            // muted source.
            var baseGain = source.Mute ? 0f : source.Volume * master * Attenuation(source, ears);
            var clip = source.Clip;
            if (source.IsPlaying && clip is not null)
            {
                var end = Mix(clip, source.TimeSeconds, source.Pitch, source.Loop, baseGain, outputRate, stereo, out var ended);
                if (advance)
                {
                    if (ended)
                    {
                        source.EndMainClip();
                    }
                    else
                    {
                        source.TimeSeconds = end;
                    }
                }
            }
            // One-shots are handled apart from the main clip, so they go on sounding while it is
            // paused or finished.
            if (source.ActiveOneShots == 0)
            {
                continue;
            }
            var voices = source.OneShotVoices;
            for (var v = 0; v < voices.Length; v++)
            {
                // Taken by reference so that the new time lands in the source's own array, not in
                // a copy.
                ref var voice = ref voices[v];
                if (!voice.IsActive)
                {
                    continue;
                }
                var end = Mix(voice.Clip!, voice.Time, source.Pitch, loop: false, baseGain * voice.VolumeScale, outputRate, stereo, out var ended);
                if (advance)
                {
                    if (ended)
                    {
                        source.EndOneShot(v);
                    }
                    else
                    {
                        voice.Time = end;
                    }
                }
            }
        }
        // Clamping waits until everything is summed: 0.8 + 0.7 - 0.6 gives 0.9, while clamping
        // along the way would give 0.4.
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>The distance factor of a source for a listener at <paramref name="ears"/> (1 without a listener).</summary>
    public static float Attenuation(SoundPlayer source, Vector3? ears)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ears is not { } listenerPosition || source.SpatialMix <= 0f)
        {
            return 1f;
        }
        var distance = Vector3.Distance(source.Transform.Position, listenerPosition);
        float fade;
        var min = source.MinDistance;
        var max = source.MaxDistance;
        if (source.SoundFalloff == SoundFalloff.Linear)
        {
            // With min 1 and max 5, a distance of 2 gives 0.75. Equal limits would divide by zero,
            // so they become a hard cut at that distance.
            fade = max > min ? 1f - ((Math.Clamp(distance, min, max) - min) / (max - min)) : (distance <= min ? 1f : 0f);
        }
        else
        {
            // With min 1, a distance of 4 gives 0.25. MinDistance is at least 0.01, so the divisor
            // stays above zero.
            fade = min / Math.Clamp(distance, min, max);
        }
        // Blends from full volume toward the fade: a fade of 0.25 at a mix of 0.5 gives 0.625.
        return 1f + ((fade - 1f) * source.SpatialMix);
    }

    /// <summary>Adds one clip into the buffer from <paramref name="startSeconds"/>; returns where it stopped.</summary>
    private static double Mix(
        Waveform clip, double startSeconds, float pitch, bool loop, float gain, int outputRate, Span<float> stereo, out bool ended)
    {
        ended = false;
        var frames = clip.FrameCount;
        // Clip frames passed per output frame: 22050 Hz into 44100 Hz at pitch 1 steps by 0.5.
        // Pitch 0 holds the position still.
        var step = (double)clip.SampleRate * pitch / outputRate;
        var position = startSeconds * clip.SampleRate;
        // An empty clip ends even when looping, since the remainder by zero frames below would be
        // NaN.
        if (frames == 0)
        {
            ended = true;
            return 0;
        }
        var samples = clip.Samples;
        var channels = clip.Channels;
        // A mono clip feeds its one channel to both sides; channels past the second are not read.
        var right = channels > 1 ? 1 : 0;
        var silent = gain == 0f;
        for (var o = 0; o < stereo.Length; o += 2)
        {
            if (position >= frames)
            {
                if (!loop)
                {
                    ended = true;
                    return 0;
                }
                // The remainder keeps the fraction, so loops stay in time, and copes with a step
                // longer than the clip: 10.25 in 10 frames becomes 0.25.
                position %= frames;
            }
            if (!silent)
            {
                var i0 = (int)position;
                var frac = (float)(position - i0);
                var i1 = i0 + 1;
                if (i1 >= frames)
                {
                    // The last frame blends into the first when looping; otherwise it blends with
                    // itself, which avoids reading past the end.
                    i1 = loop ? 0 : i0;
                }
                var a = i0 * channels;
                var b = i1 * channels;
                stereo[o] += (samples[a] + ((samples[b] - samples[a]) * frac)) * gain;
                stereo[o + 1] += (samples[a + right] + ((samples[b + right] - samples[a + right]) * frac)) * gain;
            }
            position += step;
        }
        // The final step may have crossed the end, so it is settled here: the caller learns of the
        // ending now and a looping playhead is stored within the clip.
        if (position >= frames)
        {
            if (!loop)
            {
                ended = true;
                return 0;
            }
            position %= frames;
        }
        return position / clip.SampleRate;
    }
}
