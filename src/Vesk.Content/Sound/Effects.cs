/*
 * Computes short mono effects from formulas. Each public method hands Render a wave function of
 * time in seconds, and Render samples it, normalises the level and fades the ends.
 */
namespace Vesk.Content.Sound;

/// <summary>The three interface sound effects.</summary>
internal static class Effects
{
    public const int SampleRate = 32000;

    /// <summary>
    /// The frequency value climbs from 1320 to 1920 over the first 0.03 seconds and then holds.
    /// </summary>
    public static float[] ButtonPush() => Render(0.12, (t, _) =>
        Tone(t, 1320 + 600 * Math.Min(1, t / 0.03), 0.5) * Math.Exp(-t * 38) + Tone(t, 2640, 0.2) * Math.Exp(-t * 60));

    public static float[] HpLevelUp()
    {
        double[] notes = { 523.25, 659.25, 783.99, 1046.5, 1318.5 };
        return Render(1.1, (t, _) =>
        {
            double s = 0;
            for (var i = 0; i < notes.Length; i++)
            {
                // Notes enter 0.09 seconds apart, so the fifth starts at 0.36 and has 0.74 seconds
                // left to ring.
                var start = i * 0.09;
                if (t < start) continue;
                var u = t - start;
                s += Bell(u, notes[i]) * Math.Exp(-u * 4) * 0.5;
            }
            return s;
        });
    }

    public static float[] ItemGet()
    {
        double[] chord = { 783.99, 987.77, 1174.66, 1567.98 };
        return Render(1.2, (t, rng) =>
        {
            double s = 0;
            foreach (var f in chord) s += Bell(t, f) * Math.Exp(-t * 3.2) * 0.35;
            // Takes one random number per sample, so the result relies on Render calling the
            // function in time order.
            s += (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 9) * 0.05 * Math.Sin(2 * Math.PI * 9 * t);
            return s;
        });
    }

    private static double Tone(double t, double f, double gain) => Math.Sin(2 * Math.PI * f * t) * gain;

    /// <summary>
    /// The modulation fades with time, so a note starts bright and settles towards a plain sine.
    /// </summary>
    private static double Bell(double t, double f) => Math.Sin(2 * Math.PI * f * t + 1.5 * Math.Exp(-t * 5) * Math.Sin(2 * Math.PI * f * 2.76 * t));

    private static float[] Render(double seconds, Func<double, Rng, double> wave)
    {
        // A fixed seed keeps the effects the same whatever the build seed.
        var rng = new Rng(0xC0FFEE);
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)wave(i / (double)SampleRate, rng);
        Wav.Normalise(samples, 0.75f);
        Wav.Fade(samples, 32, 400);
        return samples;
    }
}
