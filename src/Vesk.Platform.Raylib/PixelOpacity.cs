using System.Numerics;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Raylib;

/// <summary>Whether a picture hides what is drawn under it: every pixel fully opaque.</summary>
internal static class PixelOpacity
{
    /// <summary>True when every pixel of the RGBA bytes has alpha 255 (an empty picture hides nothing).</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < 4 || rgba.Length % 4 != 0) return false;
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        // RGBA in memory is little-endian ABGR as a uint: alpha in the top byte.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
            foreach (var v in vectors)
                if (!Vector.EqualsAll(v & mask, mask)) return false;
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha) return false;
        return true;
    }
}
