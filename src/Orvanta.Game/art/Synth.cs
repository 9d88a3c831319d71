/*
 * Mixes simple voices into one mono buffer. Note, Sweep and NoiseBurst each compute samples one at
 * a time and pass them to Add, which sums them into the buffer and either wraps or drops what lies
 * past the end. Finish comes last: it normalises the mix and hands out the buffer. The noise state
 * carries over between calls, so the order of noisy sounds affects the result, and an instance
 * should stay on one thread.
 */
namespace Orvanta.Game.Art;

/// <summary>
/// A tiny deterministic synthesizer writing into a float buffer. Loops are rendered on a ring:
/// a note that rings past the end continues at the start, so the loop point is seamless.
/// </summary>
internal sealed class Synth
{
    private readonly float[] _buffer;
    private readonly bool _ring;
    private uint _noise;

    public Synth(float seconds, bool ring, uint seed = 0x1234567u)
    {
        SampleCount = SampleCountOf(seconds);
        _buffer = new float[SampleCount];
        _ring = ring;
        // Zero would stay zero through every shift and XOR in NextNoise, giving a constant instead
        // of noise, so it is replaced by 1.
        _noise = seed == 0 ? 1u : seed;
    }

    public const int SampleRate = 44100;

    /// <summary>The samples a synthesizer of <paramref name="seconds"/> makes.</summary>
    public static int SampleCountOf(float seconds) => (int)Math.Round(seconds * SampleRate);

    public int SampleCount { get; }

    /// <summary>
    /// The live buffer, not a copy: it holds the raw sum until Finish has scaled it.
    /// </summary>
    public float[] Samples => _buffer;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve steps up double the frequency, so 81
    /// gives 880 Hz and 57 gives 220 Hz.
    /// </summary>
    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Plays a note starting at <paramref name="start"/> seconds for <paramref name="length"/> seconds.</summary>
    public void Note(Voice voice, double start, double length, int midiNote, float gain)
    {
        var frequency = Frequency(midiNote);
        // Seconds of fade after the note's length. It is added to the total below, so pitched
        // notes sound longer than the caller asked.
        var release = voice switch
        {
            Voice.Pad => 0.6,
            Voice.Lead => 0.18,
            Voice.Bass => 0.08,
            _ => 0.0,
        };
        // Drums ignore the length argument and run for a fixed time, chosen so their exponential
        // fades have largely died away.
        var total = voice switch
        {
            Voice.Kick => 0.35,
            Voice.Snare => 0.22,
            Voice.Hat => 0.06,
            _ => length + release,
        };
        var first = (long)Math.Round(start * SampleRate);
        var count = (int)(total * SampleRate);
        var phase = 0.0;
        var lowPass = 0f;
        var highPassIn = 0f;
        var highPassOut = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            float sample;
            switch (voice)
            {
                case Voice.Lead:
                    {
                        // A 5.5 Hz wobble of at most 0.4% in pitch, eased in over the first 0.25 s
                        // so that short notes stay almost steady.
                        var vibrato = 1.0 + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, t / 0.25));
                        // Phase is accumulated in cycles rather than computed from t, so a
                        // changing frequency bends the pitch without a jump in the wave.
                        phase += frequency * vibrato / SampleRate;
                        var p = phase - Math.Floor(phase);
                        // Maps the cycle position to a triangle: 0 gives -1, 0.5 gives 1, and it
                        // falls back to -1 towards 1.
                        var triangle = (float)(1.0 - (4.0 * Math.Abs(p - 0.5)));
                        var pulse = p < 0.5 ? 0.35f : -0.35f;
                        sample = ((triangle * 0.8f) + (pulse * 0.25f)) * Envelope(t, length, 0.012, 0.15, 0.65, release);
                        break;
                    }
                case Voice.Bass:
                    {
                        phase += frequency / SampleRate;
                        var s = Math.Sin(2 * Math.PI * phase);
                        // A second harmonic that dies quickly, so the note starts bright and
                        // settles into a plain sine.
                        var warm = Math.Sin(4 * Math.PI * phase) * 0.3 * Math.Exp(-t * 6.0);
                        sample = (float)(s + warm) * Envelope(t, length, 0.006, 0.25, 0.55, release);
                        break;
                    }
                case Voice.Pad:
                    {
                        // Two sines 0.2% below and above the note drift against each other: at 440
                        // Hz they beat about 1.8 times a second. Dividing by 2.2, the sum of the
                        // three amplitudes, keeps the mix within -1 to 1.
                        var a = Math.Sin(2 * Math.PI * frequency * 0.998 * t);
                        var b = Math.Sin(2 * Math.PI * frequency * 1.002 * t);
                        var c = Math.Sin(2 * Math.PI * frequency * 2.0 * t) * 0.2;
                        sample = (float)((a + b + c) / 2.2) * Envelope(t, length, 0.25, 0.4, 0.8, release);
                        break;
                    }
                case Voice.Kick:
                    {
                        // The pitch drops from 130 Hz towards 45 Hz within a fraction of a second,
                        // which makes the thump.
                        var f = 45.0 + (85.0 * Math.Exp(-t * 28.0));
                        phase += f / SampleRate;
                        sample = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 9.0));
                        break;
                    }
                case Voice.Snare:
                    {
                        var n = NextNoise();
                        // A one-pole high-pass: it follows changes in the noise and lets a
                        // constant input decay to nothing. It needs the previous input, so
                        // highPassIn is updated only afterwards.
                        highPassOut = 0.85f * (highPassOut + n - highPassIn);
                        highPassIn = n;
                        var tone = (float)Math.Sin(2 * Math.PI * 185.0 * t) * 0.5f;
                        sample = ((highPassOut * 0.7f) + (tone * (float)Math.Exp(-t * 30.0))) * (float)Math.Exp(-t * 18.0);
                        break;
                    }
                default:
                    {
                        // Reached by Hat and by any voice without a case of its own. High-pass
                        // then gentle low-pass leaves a thin hiss that fades at 70 per second.
                        var n = NextNoise();
                        highPassOut = 0.6f * (highPassOut + n - highPassIn);
                        highPassIn = n;
                        lowPass += (highPassOut - lowPass) * 0.7f;
                        sample = lowPass * (float)Math.Exp(-t * 70.0);
                        break;
                    }
            }
            Add(first + i, sample * gain);
        }
    }

    /// <summary>A sine whose pitch glides from one frequency to another, with an exponential fade.</summary>
    public void Sweep(double start, double length, float fromHz, float toHz, float gain, float decayPerSecond, bool square = false)
    {
        var first = (long)Math.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            // The glide is linear in Hz and reaches toHz at the end of the length.
            var f = fromHz + ((toHz - fromHz) * Math.Min(1.0, t / length));
            phase += f / SampleRate;
            var s = Math.Sin(2 * Math.PI * phase);
            if (square)
            {
                // Tanh flattens the peaks into a soft square, and 0.7 lowers it, since a squarer
                // wave carries more energy at the same peak.
                s = Math.Tanh(s * 3.0) * 0.7;
            }
            // A 3 ms ramp from zero avoids a click at the start.
            var attack = Math.Min(1.0, t / 0.003);
            Add(first + i, (float)(s * attack * Math.Exp(-t * decayPerSecond)) * gain);
        }
    }

    /// <summary>Low-passed noise with an exponential fade; <paramref name="smoothing"/> 0..1, higher is duller.</summary>
    public void NoiseBurst(double start, double length, float gain, float decayPerSecond, float smoothing)
    {
        var first = (long)Math.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            // Moves part of the way to each new noise value: smoothing 0 passes the noise
            // unchanged, 0.9 covers a tenth of the gap, and 1 would never leave silence.
            low += (NextNoise() - low) * (1f - smoothing);
            var attack = Math.Min(1.0, t / 0.004);
            Add(first + i, low * (float)(attack * Math.Exp(-t * decayPerSecond)) * gain);
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> and fades the last milliseconds of a one-off sound.</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        foreach (var s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        // An all-silent buffer has no peak to divide by, so it stays silent.
        var scale = max > 0f ? peak / max : 0f;
        for (var i = 0; i < _buffer.Length; i++)
        {
            _buffer[i] *= scale;
        }
        if (!_ring)
        {
            // 44100 / 200 is 220 samples, about 5 ms, or the whole buffer if that is shorter.
            // Rings skip this because a fade would leave an audible dip at the loop point.
            var fade = Math.Min(_buffer.Length, SampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                // Walks backwards from the end: the last sample is multiplied by 0, the one 110
                // before it by a half. A second Finish would fade the tail again.
                _buffer[_buffer.Length - 1 - i] *= i / (float)fade;
            }
        }
        return _buffer;
    }

    /// <summary>
    /// Rises to 1, falls to the sustain level, then fades after length. With attack 0.012, decay
    /// 0.15 and sustain 0.65, t = 0.087 gives 0.825. The release multiplies the current level, so a
    /// note shorter than its attack or decay fades without a jump.
    /// </summary>
    private static float Envelope(double t, double length, double attack, double decay, double sustain, double release)
    {
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1.0 - ((1.0 - sustain) * (t - attack) / decay);
        }
        else
        {
            level = sustain;
        }
        if (t > length)
        {
            level *= release > 0 ? Math.Max(0.0, 1.0 - ((t - length) / release)) : 0.0;
        }
        return (float)level;
    }

    /// <summary>
    /// The index must not be negative: in C# the remainder of a negative number is not positive. In
    /// a ring of 470400 samples, index 470500 lands on 100.
    /// </summary>
    private void Add(long index, float value)
    {
        if (_ring)
        {
            index %= SampleCount;
        }
        else if (index >= SampleCount)
        {
            return;
        }
        _buffer[index] += value;
    }

    /// <summary>
    /// A 32-bit xorshift step, so a seed fixes the whole sequence. The low 24 bits are mapped to
    /// roughly -1 to 1.
    /// </summary>
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
    }
}
