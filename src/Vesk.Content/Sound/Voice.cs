/*
 * Turns a line of text into a buffer of float samples by adding noise bursts and harmonics
 * together. Speak runs the whole path: it picks a Style for the mood, has Parse turn the kana into
 * a list of Mora, sizes the buffer from their summed lengths, then walks the list with a write
 * position and calls Noise and Vowel. Both add into the same buffer, so a consonant can overlap
 * its vowel. The oscillator phases and the previous vowel are carried from one mora to the next.
 */
namespace Vesk.Content.Sound;

/// <summary>
/// The heroine's voice: a pitched syllable voice that follows the rhythm of a Japanese line.
/// Each kana becomes a mora (consonant noise or burst, then a vowel made of harmonics shaped by
/// that vowel's formants); kanji count as one and a half morae with a vowel of their own;
/// punctuation becomes pauses, and a question or a playful mark bends the pitch at the end.
/// </summary>
internal static class Voice
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Order matters: Parse casts the numbers 1 to 4, Plosive to Glide, for characters that are not
    /// kana. Speak treats only Pause, Plosive, Fricative and Nasal specially; Glide and Hold sound
    /// like None.
    /// </summary>
    private enum Consonant { None, Plosive, Fricative, Nasal, Glide, Pause, Hold }

    /// <summary>
    /// Vowel is an index into both Rows and Formants, and Length is in morae, not seconds.
    /// </summary>
    private readonly record struct Mora(Consonant Consonant, int Vowel, float Length, bool PhraseEnd, char EndMark);

    // vowel rows a, i, u, e, o
    private static readonly string[] Rows =
    {
        "あかさたなはまやらわがざだばぱぁゃアカサタナハマヤラワガザダバパァャ",
        "いきしちにひみりぎじぢびぴぃイキシチニヒミリギジヂビピィ",
        "うくすつぬふむゆるぐずづぶぷぅゅウクスツヌフムユルグズヅブプゥュ",
        "えけせてねへめれげぜでべぺぇエケセテネヘメレゲゼデベペェ",
        "おこそとのほもよろをごぞどぼぽぉょオコソトノホモヨロヲゴゾドボポォョ",
    };

    private const string Plosives = "かきくけこがぎぐげごたちつてとだぢづでどぱぴぷぺぽばびぶべぼカキクケコガギグゲゴタチツテトダヂヅデドパピプペポバビブベボ";
    private const string Fricatives = "さしすせそざじずぜぞはひふへほサシスセソザジズゼゾハヒフヘホ";
    private const string Nasals = "なにぬねのまみむめもナニヌネノマミムメモ";
    /// <summary>
    /// These also stand in Rows, where VowelOf finds their vowel. Parse has to test for them before
    /// ordinary kana, or きゃ would become two morae.
    /// </summary>
    private const string SmallGlides = "ゃゅょャュョぁぃぅぇぉァィゥェォ";

    // formant frequencies (Hz) of a, i, u, e, o and the nasal hum
    private static readonly float[][] Formants =
    {
        new[] { 860f, 1420f, 2900f }, new[] { 340f, 2700f, 3300f }, new[] { 380f, 1550f, 2700f },
        new[] { 560f, 2250f, 3000f }, new[] { 500f, 920f, 2800f }, new[] { 290f, 1250f, 2600f },
    };

    /// <summary>
    /// Lift multiplies BasePitch, so "happy" speaks around 305 × 1.10 = 335.5 Hz before contour and
    /// jitter. MoraSeconds applies before any speed-up.
    /// </summary>
    public readonly record struct Style(float BasePitch, float MoraSeconds, float Lift, float Breath);

    public static Style StyleOf(string mood) => mood switch
    {
        "happy" => new Style(305, 0.112f, 1.10f, 0.05f),
        "tease" => new Style(280, 0.128f, 1.04f, 0.08f),
        "surprised" => new Style(330, 0.105f, 1.18f, 0.04f),
        "question" => new Style(292, 0.118f, 1.0f, 0.05f),
        "call" => new Style(318, 0.11f, 1.14f, 0.03f),
        _ => new Style(290, 0.12f, 1.0f, 0.05f),
    };

    /// <summary>Synthesises <paramref name="text"/>; when <paramref name="maxSeconds"/> is given the line is sped up to fit.</summary>
    public static float[] Speak(string text, string mood, Rng rng, float maxSeconds = 0)
    {
        var style = StyleOf(mood);
        var morae = Parse(Readings.ToKana(text), rng);
        // The 0.12 s is room around the line: 0.04 s before the first mora, where pos starts, and
        // 0.08 s after the last.
        var total = morae.Sum(m => m.Length) * style.MoraSeconds + 0.12f;
        // A maxSeconds of zero or less sets no limit, and a line that is short enough keeps speed
        // 1, so lines are never slowed down.
        var speed = maxSeconds > 0 && total > maxSeconds ? total / maxSeconds : 1f;
        var moraSeconds = style.MoraSeconds / speed;

        var length = (int)((morae.Sum(m => m.Length) * moraSeconds + 0.12f) * SampleRate);
        var output = new float[length];
        // One phase per harmonic, shared by the Vowel calls of a line so that the waves run on
        // across mora borders instead of jumping with a click.
        var phases = new double[16];
        var pos = (int)(0.04f * SampleRate);
        var phraseStart = 0;
        var previousVowel = morae.Count > 0 ? morae[0].Vowel : 0;

        for (var index = 0; index < morae.Count; index++)
        {
            var mora = morae[index];
            var samples = (int)(mora.Length * moraSeconds * SampleRate);
            if (mora.Consonant == Consonant.Pause)
            {
                pos += samples;
                phraseStart = index + 1;
                continue;
            }

            // Counts up to and including the first mora marked PhraseEnd. With five morae inPhrase
            // runs 0, 0.25, 0.5, 0.75, 1 and the contour is 0.92, 1.01, 0.98, 0.95, 0.92. Math.Max
            // keeps a phrase of one mora from dividing by zero.
            var phraseLength = 1;
            while (phraseStart + phraseLength < morae.Count && !morae[phraseStart + phraseLength - 1].PhraseEnd) phraseLength++;
            var inPhrase = (index - phraseStart) / (float)Math.Max(1, phraseLength - 1);

            // Japanese phrases start low, rise on the second mora and drift down to the end
            var contour = index == phraseStart ? 0.92f : 1.04f - 0.12f * inPhrase;
            var end = mora.PhraseEnd ? mora.EndMark : '\0';
            var jitter = 1f + rng.Range(-0.025f, 0.025f);
            var f0Start = style.BasePitch * style.Lift * contour * jitter;
            var f0End = end switch
            {
                '？' or '?' => f0Start * 1.38f,
                '♪' => f0Start * 1.22f,
                '！' or '!' => f0Start * 1.08f,
                _ => f0Start * 0.97f,
            };
            var loud = end is '！' or '!' ? 1.15f : 1f;

            var consonantSamples = mora.Consonant switch
            {
                Consonant.Plosive => (int)(0.028f * SampleRate),
                Consonant.Fricative => (int)(0.06f * SampleRate),
                _ => 0,
            };
            if (mora.Consonant is Consonant.Plosive or Consonant.Fricative)
                Noise(output, pos, consonantSamples, mora.Consonant == Consonant.Fricative, rng);

            // The vowel starts halfway through the consonant and is shortened by the same half, so
            // it still ends where the next mora begins. The floor of 1 covers morae shorter than
            // that half, which a strong speed-up can give.
            var voiced = Math.Max(1, samples - consonantSamples / 2);
            var start = pos + consonantSamples / 2;
            var vowel = mora.Consonant == Consonant.Nasal ? 5 : mora.Vowel;
            Vowel(output, start, voiced, previousVowel, mora.Vowel, mora.Consonant == Consonant.Nasal, f0Start, f0End, loud,
                style.Breath, phases, rng);
            previousVowel = vowel == 5 ? mora.Vowel : vowel;
            pos += samples;
        }

        // Noise and harmonics are summed without a limit, so the level can be settled only once
        // the whole line is in the buffer.
        Wav.Normalise(output, 0.8f);
        Wav.Fade(output, 200, 600);
        return output;
    }

    private static List<Mora> Parse(string text, Rng rng)
    {
        var morae = new List<Mora>();
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            var endsPhrase = next == '\0' || "、。！？!?♪…　 ".Contains(next);
            char mark = endsPhrase ? EndMarkAfter(text, i) : '\0';

            if ("、　 ".Contains(ch)) { morae.Add(new Mora(Consonant.Pause, 0, 1.4f, true, '\0')); continue; }
            if ("。！？!?♪…".Contains(ch))
            {
                // A run such as ？！ gives a single pause, since the second mark finds a Pause
                // already at the end of the list.
                if (morae.Count == 0 || morae[^1].Consonant != Consonant.Pause) morae.Add(new Mora(Consonant.Pause, 0, 2.2f, true, '\0'));
                continue;
            }
            if ("「」『』（）－~〜・".Contains(ch)) continue;
            if (ch == 'ー' && morae.Count > 0)
            {
                var last = morae[^1];
                morae.Add(new Mora(Consonant.Hold, last.Vowel, 1f, endsPhrase, mark));
                continue;
            }
            if (ch is 'っ' or 'ッ') { morae.Add(new Mora(Consonant.Pause, 0, 0.7f, false, '\0')); continue; }
            if (ch is 'ん' or 'ン')
            {
                // ん takes over the vowel before it, and the next mora then glides from that vowel.
                morae.Add(new Mora(Consonant.Nasal, morae.Count > 0 ? morae[^1].Vowel : 0, 1f, endsPhrase, mark));
                continue;
            }
            if (SmallGlides.Contains(ch) && morae.Count > 0)
            {
                var last = morae[^1];
                // きゃ stays one mora: it keeps the plosive of き while the vowel i becomes a. The
                // phrase end is set again because き saw ゃ as its next character, not the mark
                // behind it.
                morae[^1] = last with { Vowel = VowelOf(ch), PhraseEnd = endsPhrase, EndMark = mark };
                continue;
            }
            var v = VowelOf(ch);
            if (v >= 0)
            {
                var c = Plosives.Contains(ch) ? Consonant.Plosive : Fricatives.Contains(ch) ? Consonant.Fricative : Nasals.Contains(ch)
                    ? Consonant.Nasal : "やゆよわらりるれろヤユヨワラリルレロ".Contains(ch) ? Consonant.Glide : Consonant.None;
                morae.Add(new Mora(c, v, 1f, endsPhrase, mark));
                continue;
            }
            // kanji, Latin letters and digits: a syllable and a half of a vowel of their own
            var seeded = new Rng((ulong)ch * 2654435761UL);
            // Seeding with the character code gives a character the same sounds wherever it
            // appears. Next(4) yields 0 to 3, hence Plosive to Glide. The two morae add up to 1.6,
            // and only the second can end a phrase.
            var kind = (Consonant)(1 + seeded.Next(4));
            morae.Add(new Mora(kind, seeded.Next(5), 1f, false, '\0'));
            morae.Add(new Mora(Consonant.None, seeded.Next(5), 0.6f, endsPhrase, mark));
        }
        return morae;
    }

    /// <summary>
    /// Looks past … and 。 so that ね…？ still ends as a question. The first mark found wins, and any
    /// other character stops the search.
    /// </summary>
    private static char EndMarkAfter(string text, int i)
    {
        for (var j = i + 1; j < text.Length; j++)
            if ("？?♪！!".Contains(text[j])) return text[j];
            else if (!"…。".Contains(text[j])) break;
        return '\0';
    }

    /// <summary>
    /// Returns -1 for a character in no row, such as a kanji or a digit, which sends Parse to its
    /// last branch.
    /// </summary>
    private static int VowelOf(char ch)
    {
        for (var v = 0; v < Rows.Length; v++)
            if (Rows[v].Contains(ch)) return v;
        return -1;
    }

    private static void Noise(float[] output, int start, int count, bool fricative, Rng rng)
    {
        float low = 0, prev = 0;
        for (var i = 0; i < count && start + i < output.Length; i++)
        {
            var white = (float)(rng.NextDouble() * 2 - 1);
            // a first-difference high pass brightens the hiss of s and sh
            var high = white - prev;
            prev = white;
            low += 0.3f * (white - low);
            var t = i / (float)count;
            // A fricative swells and fades as half a sine wave, peaking at 0.22. A plosive is
            // silent for its first half, then starts at 0.35 and falls to zero, so its burst lands
            // where Speak starts the vowel.
            var env = fricative ? MathF.Sin(MathF.PI * t) * 0.22f : (t < 0.5f ? 0 : (1 - t) * 2 * 0.35f);
            output[start + i] += (fricative ? high * 0.8f + low * 0.2f : low) * env;
        }
    }

    /// <summary>
    /// Sums up to 16 harmonics of f0, each weighted by its distance from the formants. Pitch and
    /// weights are worked out once per 64 samples, about 2.9 ms; phase and loudness move on with
    /// each sample. A nasal uses the hum in place of toVowel.
    /// </summary>
    private static void Vowel(float[] output, int start, int count, int fromVowel, int toVowel, bool nasal, float f0Start, float f0End,
        float loud, float breath, double[] phases, Rng rng)
    {
        const int block = 64;
        var from = Formants[Math.Clamp(fromVowel, 0, 4)];
        var to = nasal ? Formants[5] : Formants[toVowel];
        // Formants slide to the new vowel within the first 35 ms, or over the whole mora if it is
        // shorter.
        var glide = Math.Min(count, (int)(0.035f * SampleRate));
        var amplitudes = new float[phases.Length];
        for (var b = 0; b < count; b += block)
        {
            var t = b / (float)count;
            var g = glide == 0 ? 1 : Math.Min(1f, b / (float)glide);
            // Squaring t saves the bend for the end: a question rising from 300 to 414 Hz has
            // reached only 328.5 Hz halfway.
            var f0 = f0Start + (f0End - f0Start) * t * t;
            // vibrato and a slow wobble keep the tone from sounding like a buzzer
            f0 *= 1f + 0.012f * MathF.Sin(b / (float)SampleRate * 2 * MathF.PI * 5.5f);
            for (var k = 0; k < amplitudes.Length; k++)
            {
                var freq = f0 * (k + 1);
                // The limit, about 10023 Hz, stays below half the sample rate, above which a
                // harmonic would fold back as a false tone.
                if (freq > SampleRate / 2.2f) { amplitudes[k] = 0; continue; }
                var envelope = 0f;
                for (var f = 0; f < 3; f++)
                {
                    var centre = from[f] + (to[f] - from[f]) * g;
                    var bandwidth = 80f + f * 60f;
                    var d = (freq - centre) / bandwidth;
                    // Each formant is a peak that drops to half one bandwidth from its centre: for
                    // a, the first peaks at 860 Hz and is halved at 940 Hz.
                    envelope += (f == 0 ? 1f : f == 1 ? 0.55f : 0.25f) / (1 + d * d);
                }
                amplitudes[k] = envelope / MathF.Pow(k + 1, 0.6f);
            }
            var end = Math.Min(count, b + block);
            for (var i = b; i < end && start + i < output.Length; i++)
            {
                var u = i / (float)count;
                // Rises over the first 12% of the mora and falls over roughly the last 15%, ending
                // at 0.15 of full level, not at zero.
                var env = MathF.Min(1f, u / 0.12f) * MathF.Min(1f, (1 - u) / 0.18f + 0.15f) * loud * (nasal ? 0.5f : 1f);
                double sample = 0;
                for (var k = 0; k < amplitudes.Length; k++)
                {
                    if (amplitudes[k] == 0) continue;
                    phases[k] += 2 * Math.PI * f0 * (k + 1) / SampleRate;
                    if (phases[k] > 2 * Math.PI) phases[k] -= 2 * Math.PI;
                    sample += amplitudes[k] * Math.Sin(phases[k]);
                }
                var air = (float)(rng.NextDouble() * 2 - 1) * breath;
                output[start + i] += (float)sample * 0.25f * env + air * env * 0.04f;
            }
        }
    }
}
