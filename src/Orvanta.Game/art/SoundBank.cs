/*
 * Builds a fixed set of named clips from hand-written note and sweep lists. The constructor pairs
 * each name with a length and a builder, and wraps both in a Waveform that holds the builder as a
 * delegate. When that delegate runs, the builder makes its own Synth, adds notes, sweeps and noise
 * at times in seconds, and returns the array from Finish. Builders share no mutable state, which
 * is what lets Prepare run them in parallel. Callers reach the clips by name through Get or
 * TryGet, usually on the Shared instance.
 */
using Orvanta.Engine.Audio;

namespace Orvanta.Game.Art;

/// <summary>
/// The game's sounds and music, synthesized by code at 44100 Hz (mono), the same on every run.
/// The two music tracks loop without a seam.
/// </summary>
public sealed class SoundBank
{
    public const string MenuMusic = "MenuMusic";
    public const string FlightMusic = "FlightMusic";
    public const string Press = "Press";
    public const string Coin = "Coin";
    public const string Explosion = "Explosion";
    public const string Click = "Click";
    public const string Flap = "Flap";
    public const string Roar = "Roar";
    public const string Squawk = "Squawk";
    public const string Purchase = "Purchase";
    public const string Thrust = "Thrust";

    public const int SampleRate = Synth.SampleRate;

    /// <summary>
    /// Seconds per beat. Clip lengths and note times both come from this value, so a tempo change
    /// moves them together: 16 beats at 60/90 s give a loop of about 10.67 s.
    /// </summary>
    private const double MenuBeat = 60.0 / 90.0;
    private const double FlightBeat = 60.0 / 132.0;

    /// <summary>
    /// Lazy with a plain factory is thread-safe by default, so callers racing for Shared still get
    /// one bank.
    /// </summary>
    private static readonly Lazy<SoundBank> s_shared = new(() => new SoundBank());
    /// <summary>
    /// Filled only in the constructor and just read afterwards. Ordinal comparison makes names
    /// case-sensitive: "coin" does not find "Coin".
    /// </summary>
    private readonly Dictionary<string, Waveform> _clips = new(StringComparer.Ordinal);

    internal SoundBank()
    {
        (string Name, float Seconds, Func<float, float[]> Build)[] sounds =
        [
            (MenuMusic, (float)(16 * MenuBeat), BuildMenuMusic), (FlightMusic, (float)(32 * FlightBeat), BuildFlightMusic),
            (Press, 0.16f, BuildPress), (Coin, 0.4f, BuildCoin), (Explosion, 1.3f, BuildExplosion), (Click, 0.05f, BuildClick),
            (Thrust, 1f, BuildThrust), (Flap, 0.22f, BuildFlap), (Roar, 1.1f, BuildRoar), (Squawk, 0.6f, BuildSquawk),
            (Purchase, 0.7f, BuildPurchase),
        ];
        // A clip is synthesized when its samples are first wanted: a world without sound output needs only its length.
        foreach (var (name, seconds, build) in sounds)
        {
            // The declared sample count and the builder's buffer both come from the same seconds
            // value through SampleCountOf, so the length known beforehand matches the samples made
            // later. Assigning by key means a repeated name would silently replace the earlier
            // clip.
            _clips[name] = new Waveform(name, Synth.SampleCountOf(seconds), 1, SampleRate, () => build(seconds));
        }
    }

    /// <summary>Synthesizes every clip not made yet, side by side (each has its own synthesizer and noise source).</summary>
    public void Prepare() => Parallel.ForEach(_clips.Values, static clip => _ = clip.Samples);

    /// <summary>The bank, built on first use.</summary>
    public static SoundBank Shared => s_shared.Value;

    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>
    /// Throws on an unknown name, for callers using the constants above; TryGet is the way to probe
    /// for a name that may be missing.
    /// </summary>
    public Waveform Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named '{name}' in the bank.");

    /// <summary>
    /// When this returns false, clip is null despite its non-nullable type, so check the result
    /// before using it.
    /// </summary>
    public bool TryGet(string name, out Waveform clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Four bars at 90 beats a minute over C, A minor, F and G: a calm hum for the menus.</summary>
    private static float[] BuildMenuMusic(float seconds)
    {
        const double beat = MenuBeat;
        var synth = new Synth(seconds, ring: true, seed: 11);
        // One chord per bar as MIDI notes, with the root first and the fifth second. The bass
        // takes those two an octave down (48 becomes 36), while the pad holds entries 1 to 3.
        int[][] chords = [[48, 55, 60, 64], [45, 52, 57, 60], [41, 48, 53, 57], [43, 50, 55, 59]];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            var chord = chords[bar];
            // Lasts 1.8 beats (1.2 s) plus the bass release of 0.08 s, so it falls silent just
            // before the next bass note at beat 2.
            synth.Note(Voice.Bass, at, beat * 1.8, chord[0] - 12, 0.55f);
            synth.Note(Voice.Bass, at + (2 * beat), beat * 0.9, chord[0] - 12, 0.45f);
            synth.Note(Voice.Bass, at + (3 * beat), beat * 0.9, chord[1] - 12, 0.4f);
            for (var n = 1; n < 4; n++)
            {
                // 3.4 beats plus the pad's 0.6 s release is about 2.87 s against a bar of 2.67 s,
                // so each chord fades under the next one. The last bar's tail wraps round to the
                // first bar, which needs ring: true.
                synth.Note(Voice.Pad, at, beat * 3.4, chord[n], 0.09f);
            }
        }
        (double Beat, double Length, int Note)[] melody =
        [
            (0, 1, 76), (1, 1, 79), (2, 0.5, 81), (2.5, 0.5, 79), (3, 1, 76),
            (4, 1, 72), (5, 1, 76), (6, 1.5, 74), (7.5, 0.5, 72),
            (8, 1, 69), (9, 1, 72), (10, 1, 77), (11, 1, 76),
            (12, 1.5, 74), (13.5, 0.5, 71), (14, 1, 74), (15, 1, 79),
        ];
        foreach (var (b, length, note) in melody)
        {
            // The 0.04 s cut separates the attacks of repeated or neighbouring notes, while the
            // lead's 0.18 s release still bridges the gap. Every length must stay above 0.04 s
            // after conversion from beats; the shortest here is 0.33 s.
            synth.Note(Voice.Lead, b * beat, (length * beat) - 0.04, note, 0.28f);
        }
        // Finish rescales the whole mix, so the gains above only set the balance between voices,
        // not the final loudness.
        return synth.Finish(0.8f);
    }

    /// <summary>Eight bars at 132 beats a minute in A minor with drums: the flight's drive.</summary>
    private static float[] BuildFlightMusic(float seconds)
    {
        const double beat = FlightBeat;
        var synth = new Synth(seconds, ring: true, seed: 23);
        // One bass root per bar. The four-bar pattern is written twice, and the chords below
        // repeat in step with it through bar % 4.
        int[] roots = [45, 41, 48, 43, 45, 41, 48, 43];
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        for (var bar = 0; bar < 8; bar++)
        {
            var at = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                // Eight half-beat steps per bar, where steps 3 and 7 jump up an octave: root 45
                // plays 33, 33, 33, 45, twice.
                var note = roots[bar] - 12 + (e % 4 == 3 ? 12 : 0);
                synth.Note(Voice.Bass, at + (e * beat / 2), (beat / 2) - 0.03, note, 0.42f);
                // Drum voices have fixed durations and do not use pitch, hence the zeros for
                // length and note. Odd steps fall between the beats and are louder.
                synth.Note(Voice.Hat, at + (e * beat / 2), 0, 0, e % 2 == 1 ? 0.22f : 0.12f);
            }
            synth.Note(Voice.Kick, at, 0, 0, 0.9f);
            synth.Note(Voice.Kick, at + (2 * beat), 0, 0, 0.9f);
            synth.Note(Voice.Kick, at + (2.5 * beat), 0, 0, 0.5f);
            synth.Note(Voice.Snare, at + beat, 0, 0, 0.45f);
            synth.Note(Voice.Snare, at + (3 * beat), 0, 0, 0.45f);
            foreach (var n in chords[bar % 4])
            {
                synth.Note(Voice.Pad, at, beat * 3.6, n, 0.06f);
            }
        }
        (double Beat, double Length, int Note)[] phrase =
        [
            (0, 0.5, 76), (0.5, 0.5, 76), (1, 0.5, 79), (1.5, 0.5, 76), (2, 1, 74), (3, 1, 72),
            (4, 0.5, 72), (4.5, 0.5, 74), (5, 1, 76), (6, 1, 72), (7, 1, 69),
            (8, 0.5, 67), (8.5, 0.5, 72), (9, 0.5, 76), (9.5, 0.5, 79), (10, 1, 77), (11, 1, 76),
        ];
        // The phrase fills beats 0 to 11 of each 16-beat half. Beats 12 to 15 are left free for
        // the two different endings below.
        for (var half = 0; half < 2; half++)
        {
            var offset = half * 16;
            foreach (var (b, length, note) in phrase)
            {
                synth.Note(Voice.Lead, (offset + b) * beat, (length * beat) - 0.03, note, 0.26f);
            }
        }
        (double Beat, double Length, int Note)[] firstEnding = [(12, 1.5, 74), (13.5, 0.5, 76), (14, 1, 74), (15, 1, 71)];
        (double Beat, double Length, int Note)[] secondEnding = [(28, 1, 79), (29, 1, 81), (30, 1, 83), (31, 1, 81)];
        foreach (var (b, length, note) in firstEnding)
        {
            synth.Note(Voice.Lead, b * beat, (length * beat) - 0.03, note, 0.26f);
        }
        // Ending beats count from the start of the track, not of the half, so this one starts at
        // 28 (16 + 12) and takes no offset.
        foreach (var (b, length, note) in secondEnding)
        {
            synth.Note(Voice.Lead, b * beat, (length * beat) - 0.03, note, 0.26f);
        }
        return synth.Finish(0.8f);
    }

    /// <summary>
    /// A quick chirp rising from 420 to 900 Hz. A decay of 22 per second leaves about 3% of the
    /// level after 0.16 s.
    /// </summary>
    private static float[] BuildPress(float seconds)
    {
        var synth = new Synth(seconds, ring: false);
        synth.Sweep(0, 0.16, 420f, 900f, 0.8f, 22f);
        return synth.Finish(0.7f);
    }

    /// <summary>
    /// A 12 ms noise tick gives the contact, and a fast-dying high tone gives the body.
    /// </summary>
    private static float[] BuildClick(float seconds)
    {
        var synth = new Synth(seconds, ring: false, seed: 5);
        synth.NoiseBurst(0, 0.012, 0.6f, 300f, 0.2f);
        synth.Sweep(0, 0.05, 2200f, 1800f, 0.5f, 90f);
        return synth.Finish(0.5f);
    }

    /// <summary>
    /// Two steady notes, since each sweep starts and ends on the same frequency. The second enters
    /// at 0.07 s, before the first stops at 0.08 s, and runs to the clip's end at 0.4 s.
    /// </summary>
    private static float[] BuildCoin(float seconds)
    {
        var synth = new Synth(seconds, ring: false);
        synth.Sweep(0, 0.08, Synth.Frequency(83), Synth.Frequency(83), 0.6f, 8f, square: true);
        synth.Sweep(0.07, 0.33, Synth.Frequency(88), Synth.Frequency(88), 0.7f, 9f, square: true);
        return synth.Finish(0.6f);
    }

    /// <summary>The climb's roar, looping without a seam: dull rushing noise over a low hum.</summary>
    private static float[] BuildThrust(float seconds)
    {
        double length = seconds;
        var synth = new Synth(seconds, ring: true, seed: 71);
        // Each layer runs a little past the end; on the ring that overlap covers its own fade-in.
        synth.NoiseBurst(0, length + 0.05, 1f, 0f, 0.9f);
        // Starts half a second in, so its own join falls mid-clip and does not coincide with that
        // of the first layer.
        synth.NoiseBurst(0.5, length + 0.05, 0.35f, 0f, 0.6f);
        // With no decay the hum holds its level. At 1 s, 55 Hz and 110 Hz complete whole numbers
        // of cycles, so the wrapped 50 ms lines up in phase with the start. A length such as 1.01
        // s would give 55.55 cycles and break that match.
        synth.Sweep(0, length + 0.05, 55f, 55f, 0.35f, 0f);
        synth.Sweep(0, length + 0.05, 110f, 110f, 0.12f, 0f, square: true);
        return synth.Finish(0.55f);
    }

    /// <summary>
    /// Three layers: a long dull rumble, a brighter crack gone within 0.25 s, and a tone sinking
    /// from 90 to 35 Hz for weight. Both bursts draw from one noise sequence, so swapping them
    /// changes the samples.
    /// </summary>
    private static float[] BuildExplosion(float seconds)
    {
        var synth = new Synth(seconds, ring: false, seed: 97);
        synth.NoiseBurst(0, 1.3, 1f, 4.2f, 0.82f);
        synth.NoiseBurst(0, 0.25, 0.5f, 14f, 0.3f);
        synth.Sweep(0, 1.0, 90f, 35f, 0.8f, 4.5f);
        return synth.Finish(0.9f);
    }

    /// <summary>A wing beat: a soft low whoosh.</summary>
    private static float[] BuildFlap(float seconds)
    {
        var synth = new Synth(seconds, ring: false, seed: 41);
        synth.NoiseBurst(0, 0.22, 0.9f, 16f, 0.9f);
        synth.Sweep(0, 0.12, 140f, 70f, 0.5f, 20f);
        return synth.Finish(0.6f);
    }

    /// <summary>The dragon's end: a falling growl over a burst of fire.</summary>
    private static float[] BuildRoar(float seconds)
    {
        var synth = new Synth(seconds, ring: false, seed: 53);
        synth.Sweep(0, 0.9, 210f, 55f, 0.7f, 2.5f, square: true);
        synth.NoiseBurst(0, 1.1, 0.8f, 3.5f, 0.75f);
        return synth.Finish(0.9f);
    }

    /// <summary>The albatross's cry when it is hit: two falling squawks.</summary>
    private static float[] BuildSquawk(float seconds)
    {
        var synth = new Synth(seconds, ring: false, seed: 59);
        synth.Sweep(0, 0.18, 1500f, 700f, 0.6f, 8f, square: true);
        // Begins 0.02 s after the first squawk ends, lower and slower to fade, so the two are
        // heard apart.
        synth.Sweep(0.2, 0.3, 1300f, 500f, 0.6f, 6f, square: true);
        synth.NoiseBurst(0, 0.5, 0.3f, 6f, 0.5f);
        return synth.Finish(0.7f);
    }

    /// <summary>A bought vehicle: three rising chimes.</summary>
    private static float[] BuildPurchase(float seconds)
    {
        var synth = new Synth(seconds, ring: false);
        synth.Sweep(0, 0.2, Synth.Frequency(76), Synth.Frequency(76), 0.55f, 7f, square: true);
        // Chimes start 0.12 s apart but the first two last 0.2 s, so neighbours overlap. The last
        // ends at 0.69 s, just inside the 0.7 s clip.
        synth.Sweep(0.12, 0.2, Synth.Frequency(79), Synth.Frequency(79), 0.55f, 7f, square: true);
        synth.Sweep(0.24, 0.45, Synth.Frequency(84), Synth.Frequency(84), 0.6f, 5f, square: true);
        return synth.Finish(0.6f);
    }
}
