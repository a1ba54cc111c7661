using Vesk.Platform.Raylib;

namespace Vesk.App.Tests;

/// <summary>Which pictures count as hiding what is under them.</summary>
public class PixelOpacityTests
{
    [Theory]
    [InlineData(1, -1, true)] // one opaque pixel
    [InlineData(1000, -1, true)] // many: the vector loop and the remainder
    [InlineData(1000, 0, false)] // the first pixel not quite opaque
    [InlineData(1000, 517, false)] // one in the middle
    [InlineData(1000, 999, false)] // the last one, past the vector loop
    [InlineData(0, -1, false)] // an empty picture hides nothing
    public void OpaqueOnlyWhenEveryPixelIs(int pixels, int translucentAt, bool expected)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (10, 200, 30, 255);
        if (translucentAt >= 0) rgba[translucentAt * 4 + 3] = 254;
        Assert.Equal(expected, PixelOpacity.AllOpaque(rgba));
    }

    [Fact]
    public void ColourBytesOfFullValueDoNotCountAsAlpha()
    {
        // white but transparent: only the fourth byte of each pixel is alpha
        var rgba = Enumerable.Range(0, 64 * 4).Select(i => i % 4 == 3 ? (byte)0 : (byte)255).ToArray();
        Assert.False(PixelOpacity.AllOpaque(rgba));
    }
}
