/*
 * Finishes and packs sample buffers: Normalise and Fade change the caller's array in place, and
 * Encode writes a 44-byte header and the samples into a new byte array.
 */
namespace Vesk.Content.Sound;

/// <summary>Encodes float samples (−1 … 1) as 16-bit PCM WAV.</summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate, int channels)
    {
        var dataBytes = samples.Length * 2;
        // The stream writes straight into this fixed-size array, so the size must match exactly
        // what is written below.
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        // Bytes per second: 22,050 Hz mono gives 44,100.
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        return bytes;
    }

    /// <summary>Scales the samples so that the loudest one reaches <paramref name="peak"/>.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        // Silence or an empty array has no peak to scale by and is left as it is.
        if (max <= 0) return;
        var g = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= g;
    }

    public static void Fade(float[] samples, int fadeIn, int fadeOut)
    {
        // The cap at the array length allows buffers shorter than the fade; with a fade of 200,
        // sample 0 becomes 0 and sample 100 is halved.
        for (var i = 0; i < Math.Min(fadeIn, samples.Length); i++) samples[i] *= i / (float)fadeIn;
        for (var i = 0; i < Math.Min(fadeOut, samples.Length); i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
    }
}
