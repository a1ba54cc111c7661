/*
 * Synthesises background tunes from rows of music.tsv. Render draws a random motif, then walks the
 * bars and adds bass, chords, melody and drums into two float buffers through AddNote and Drum.
 * MidiNote and Freq turn scale degrees into pitches. The buffers run two seconds past the loop,
 * and that tail is folded onto the start before the result is interleaved. Motif and drum noise
 * share one generator, so any added or reordered draw changes everything drawn after it.
 */
namespace Vesk.Content.Sound;

/// <summary>One background tune: tempo, key, chord loop and the instruments that play it (Data/music.tsv).</summary>
internal sealed record Tune(string Name, int Bpm, int KeyRoot, bool Minor, int[] Chords, string Lead, bool Drums, int Bars);

/// <summary>
/// Background music as seamless loops: bass, chords, a melody drawn from the chord tones and drums,
/// rendered in stereo; the tail of the last bar is folded back onto the start so the loop has no seam.
/// </summary>
internal static class Music
{
    public const int SampleRate = 32000;

    /// <summary>
    /// Semitones above the key root for the seven degrees. MidiNote wraps degrees modulo 7, so both
    /// scales must keep seven entries.
    /// </summary>
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>
    /// Only the exact words minor and yes switch those options on; other text means major and no
    /// drums. Chords are degrees separated by single spaces and counted from 0, so 0 is the chord
    /// on the key root.
    /// </summary>
    public static IReadOnlyList<Tune> LoadTunes() => EmbeddedData.ReadTable("music.tsv").Select(c => new Tune(
        c[0], int.Parse(c[1]), int.Parse(c[2]), c[3] == "minor", c[4].Split(' ').Select(int.Parse).ToArray(), c[5], c[6] == "yes",
            int.Parse(c[7]))).ToList();

    public static float[] Render(Tune tune, Rng rng)
    {
        var beat = 60.0 / tune.Bpm;
        var bar = beat * 4;
        // At 120 bpm a beat is 0.5 s and a bar 2 s, so 8 bars give 16 s or 512000 samples per
        // channel. The loop should last at least the 2 s of the tail, or part of the tail is
        // folded past the end and lost.
        var length = (int)(tune.Bars * bar * SampleRate);
        var tail = (int)(2.0 * SampleRate);
        var left = new float[length + tail];
        var right = new float[length + tail];
        int Note(int degree, int octave) => MidiNote(tune, degree, octave);

        // a two-bar melodic motif repeated with variation keeps the tune recognisable
        var motif = new List<(double Beat, double Len, int Step)>();
        for (var b = 0.0; b < 8;)
        {
            // Repeated entries are weights: half a beat comes up in 3 of 6 picks. All lengths are
            // multiples of 0.5, which floating point holds exactly, so b lands on 8 without
            // rounding error.
            var len = rng.Pick(new[] { 0.5, 0.5, 1.0, 1.0, 1.5, 0.5 });
            // Cuts the last note at the motif's end: at beat 7.5 a length of 1.0 becomes 0.5.
            if (b + len > 8) len = 8 - b;
            // About 15 notes in 100 become rests; b still moves on, so the rest keeps its time.
            if (!rng.Chance(0.15)) motif.Add((b, len, rng.Pick(new[] { 0, 2, 4, 2, 4, 7, 5, 1 })));
            b += len;
        }

        for (var barIndex = 0; barIndex < tune.Bars; barIndex++)
        {
            var t0 = barIndex * bar;
            // The chord list starts over when the tune has more bars than chords.
            var chord = tune.Chords[barIndex % tune.Chords.Length];
            var root = Note(chord, 2);
            // bass on every beat with a fifth on the off-beat
            for (var q = 0; q < 4; q++)
            {
                AddNote(left, right, t0 + q * beat, beat * 0.9, Freq(root), 0.32f, Instrument.Bass, 0.5f);
                // Odd q puts the fifth at beats 1.5 and 3.5 of the bar; four degrees above the
                // chord's root is its fifth.
                if (q % 2 == 1) AddNote(left, right, t0 + (q + 0.5) * beat, beat * 0.4, Freq(Note(chord + 4, 2)), 0.22f, Instrument.Bass, 0.5f);
            }
            // broken chord on the electric piano
            var tones = new[] { Note(chord, 4), Note(chord + 2, 4), Note(chord + 4, 4), Note(chord + 2, 4) };
            // Eight half-beat notes run through the four tones twice, alternating between left of
            // centre (0.35) and right (0.65).
            for (var e = 0; e < 8; e++)
                AddNote(left, right, t0 + e * beat / 2, beat * 0.9, Freq(tones[e % 4]), 0.12f, Instrument.Piano, e % 2 == 0 ? 0.35f : 0.65f);
            // melody: the motif on chord tones, second half of each phrase a step higher
            var half = barIndex % 2;
            foreach (var (b, len, step) in motif)
            {
                // Even bars play motif beats 0 to 4, odd bars 4 to 8. A note at beat 5.5 therefore
                // sounds 1.5 beats into an odd bar.
                if (b < half * 4 || b >= half * 4 + 4) continue;
                // Bars 4 to 7 of every eight are raised by one scale degree.
                var lift = barIndex / 4 % 2 == 1 ? 1 : 0;
                var degree = chord + step + lift;
                // A lead name not listed here plays as Pluck.
                var lead = tune.Lead switch
                {
                    "bell" => Instrument.Bell,
                    "square" => Instrument.Square,
                    "brass" => Instrument.Brass,
                    _ => Instrument.Pluck
                };
                AddNote(left, right, t0 + (b - half * 4) * beat, len * beat * 0.92, Freq(Note(degree, 5)), 0.2f, lead, 0.55f);
            }
            if (tune.Drums)
                for (var e = 0; e < 8; e++)
                {
                    var at = t0 + e * beat / 2;
                    if (e % 4 == 0) Drum(left, right, at, DrumKind.Kick, rng);
                    if (e % 4 == 2) Drum(left, right, at, DrumKind.Snare, rng);
                    Drum(left, right, at, DrumKind.Hat, rng);
                }
        }

        // fold the tail back so the end flows into the start
        for (var i = 0; i < tail; i++)
        {
            left[i] += left[length + i];
            right[i] += right[length + i];
        }
        // Only the loop itself is copied, left on even and right on odd positions, since the tail
        // is already mixed into the start.
        var stereo = new float[length * 2];
        for (var i = 0; i < length; i++)
        {
            stereo[2 * i] = left[i];
            stereo[2 * i + 1] = right[i];
        }
        // Levelling comes after the fold, because the added tail can raise the peak at the start.
        Wav.Normalise(stereo, 0.7f);
        return stereo;
    }

    /// <summary>MIDI note of a scale degree; octave 4 is the octave of the key root in the table (60 = middle C).</summary>
    public static int MidiNote(Tune tune, int degree, int octave)
    {
        var scale = tune.Minor ? MinorScale : Major;
        // The double modulo and the floor make negative degrees work. In major, degree 7 gives the
        // root plus 12, and degree -1 gives 11 - 12, one semitone below the root.
        return tune.KeyRoot + 12 * (octave - 4) + scale[((degree % 7) + 7) % 7] + 12 * (int)Math.Floor(degree / 7.0);
    }

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz; 12 notes lower halves it, so 57 is 220 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private enum Instrument { Bass, Piano, Bell, Square, Brass, Pluck }

    /// <summary>
    /// Mixes one note into both buffers by adding, so notes may overlap. Samples past the buffer's
    /// end are dropped.
    /// </summary>
    private static void AddNote(float[] left, float[] right, double at, double seconds, double freq, float gain, Instrument instrument, float pan)
    {
        var start = (int)(at * SampleRate);
        // The bell has no gate and rings on after its written length, hence the longer release.
        // The 0.15 must match the fade in Gate, which reaches zero just as the sample count runs
        // out.
        var release = instrument is Instrument.Bell ? 1.2 : 0.15;
        var count = (int)((seconds + release) * SampleRate);
        // Square roots keep the loudness even across the stereo field, since the squares of both
        // gains add up to gain squared. A pan of 0.5 gives each side about 0.707; pan must lie
        // between 0 and 1.
        var gl = gain * MathF.Sqrt(1 - pan);
        var gr = gain * MathF.Sqrt(pan);
        for (var i = 0; i < count && start + i < left.Length; i++)
        {
            var t = i / (double)SampleRate;
            var phase = 2 * Math.PI * freq * t;
            double s;
            double env;
            switch (instrument)
            {
                case Instrument.Bass:
                    s = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase);
                    env = Math.Exp(-t * 3) * Gate(t, seconds);
                    break;
                case Instrument.Piano:
                    s = Math.Sin(phase + 1.2 * Math.Exp(-t * 4) * Math.Sin(phase));
                    env = Math.Exp(-t * 2.5) * Gate(t, seconds);
                    break;
                case Instrument.Bell:
                    // The modulator runs at 3.5 times the pitch, which gives overtones off the
                    // harmonic series and so a metallic ring. Its depth decays, leaving a purer
                    // tone.
                    s = Math.Sin(phase + 2.0 * Math.Exp(-t * 3) * Math.Sin(3.5 * phase));
                    env = Math.Exp(-t * 2.2);
                    break;
                case Instrument.Square:
                    s = Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5 + Math.Sin(7 * phase) / 7;
                    // The short rise over 0.01 s softens the attack; Brass uses 0.04 s for a
                    // slower swell.
                    env = Math.Min(1, t / 0.01) * Gate(t, seconds) * 0.8;
                    break;
                case Instrument.Brass:
                    s = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.33 * Math.Sin(3 * phase) + 0.2 * Math.Sin(4 * phase);
                    env = Math.Min(1, t / 0.04) * Gate(t, seconds) * 0.7;
                    break;
                default:
                    s = Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) * Math.Exp(-t * 8);
                    env = Math.Exp(-t * 6);
                    break;
            }
            var v = (float)(s * env);
            left[start + i] += v * gl;
            right[start + i] += v * gr;
        }
    }

    /// <summary>
    /// Full level for the note's length, then a straight fade: 0.075 s after the end it is 0.5, and
    /// from 0.15 s on it is 0.
    /// </summary>
    private static double Gate(double t, double seconds) => t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / 0.15);

    private enum DrumKind { Kick, Snare, Hat }

    /// <summary>
    /// Adds one drum hit equally to both sides. Snare and hat draw one random number per sample,
    /// while the kick draws none.
    /// </summary>
    private static void Drum(float[] left, float[] right, double at, DrumKind kind, Rng rng)
    {
        var start = (int)(at * SampleRate);
        var seconds = kind switch { DrumKind.Kick => 0.25, DrumKind.Snare => 0.18, _ => 0.04 };
        var count = (int)(seconds * SampleRate);
        double phase = 0;
        float prev = 0;
        for (var i = 0; i < count && start + i < left.Length; i++)
        {
            var t = i / (double)SampleRate;
            float v;
            if (kind == DrumKind.Kick)
            {
                // The pitch falls from 140 Hz towards 50 Hz, so the phase is summed step by step;
                // frequency times t would bend the sweep wrongly.
                phase += 2 * Math.PI * (50 + 90 * Math.Exp(-t * 30)) / SampleRate;
                v = (float)(Math.Sin(phase) * Math.Exp(-t * 14)) * 0.55f;
            }
            else
            {
                var white = (float)(rng.NextDouble() * 2 - 1);
                // The difference between neighbouring noise samples weakens low frequencies, which
                // gives the hat its thin hiss. The snare uses the plain noise with a 190 Hz tone.
                var high = white - prev;
                prev = white;
                v = kind == DrumKind.Snare
                    ? (float)((white * 0.6 + Math.Sin(2 * Math.PI * 190 * t) * 0.5) * Math.Exp(-t * 20)) * 0.25f
                    : (float)(high * Math.Exp(-t * 90)) * 0.09f;
            }
            left[start + i] += v;
            right[start + i] += v;
        }
    }
}
