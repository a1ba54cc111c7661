/*
 * Checks when sprites decode, hold and release their pixels, for pictures decoded from a PNG,
 * given as raw pixels or read from the picture cache. A sprite that can decode again may drop its
 * pixels; one made from raw pixels has no other source and keeps them.
 */
using SkiaSharp;
using Vesk.Platform;

namespace Vesk.Platform.Tests;

/// <summary>Pictures read from files are decoded when first drawn, and may give their pixels up once a window holds them.</summary>
public class SpriteDecodingTests
{
    private static byte[] Png(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_png_is_sized_from_its_header_decoded_on_demand_and_again_after_its_pixels_were_released()
    {
        var png = Png(6, 3, SKColors.Red);
        var sprite = ImageDecoder.DecodeBitmap("red", png)!;
        Assert.Equal((6, 3), (sprite.Width, sprite.Height));
        Assert.True(sprite.ReleasableAfterUpload);
        Assert.Equal((255, 0, 0, 255), (sprite.Rgba[0], sprite.Rgba[1], sprite.Rgba[2], sprite.Rgba[3]));
        var first = sprite.Rgba;
        // The same array twice means the decoded pixels are kept between reads.
        Assert.Same(first, sprite.Rgba);

        sprite.ReleasePixels();
        // A new array with equal content shows that the picture was decoded a second time.
        Assert.NotSame(first, sprite.Rgba);
        Assert.Equal(first, sprite.Rgba);
    }

    [Fact]
    public void A_png_decodes_straight_into_given_memory_with_its_straight_alpha_intact_and_keeps_nothing()
    {
        var sprite = ImageDecoder.DecodeBitmap("half", Png(5, 2, new SKColor(200, 100, 50, 128)))!;
        var into = new byte[5 * 2 * 4];
        sprite.CopyPixelsTo(into);
        Assert.False(sprite.HoldsPixels);
        // Premultiplied by alpha 128, the colour would be about 100, 50, 25; the unchanged 200,
        // 100, 50 shows straight alpha.
        Assert.All(into.Chunk(4), pixel => Assert.Equal(new byte[] { 200, 100, 50, 128 }, pixel));
    }

    [Fact]
    public void A_sprite_made_from_pixels_keeps_them_and_bytes_that_are_no_picture_or_do_not_decode_are_refused()
    {
        Assert.Null(ImageDecoder.DecodeBitmap("text", "not a picture"u8.ToArray()));

        var pixels = new byte[2 * 2 * 4];
        var eager = new Sprite("eager", 2, 2, pixels);
        eager.ReleasePixels();
        Assert.Same(pixels, eager.Rgba);
        Assert.False(eager.ReleasableAfterUpload);

        // The constructor only takes the decoder; the exception comes out when the pixels are
        // first asked for.
        var broken = new Sprite("broken", 2, 2, _ => throw new InvalidDataException("cut short"));
        Assert.Throws<InvalidDataException>(() => broken.Rgba);
        // The sprite needs 2 * 2 * 4 = 16 bytes, so three are refused.
        Assert.Throws<ArgumentException>(() => eager.CopyPixelsTo(new byte[3]));
    }

    [Fact]
    public void A_picture_cache_entry_gone_before_it_is_drawn_fails_as_damaged_data()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-sprite-");
        try
        {
            var svg =
                """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#00FF00"/></svg>"""u8.ToArray();
            new PictureCache(folder.FullName).Svg("green", svg);
            // A second cache object over the same folder makes this sprite depend on the stored
            // entry.
            var cached = new PictureCache(folder.FullName).Svg("green", svg)!;
            Assert.Equal(255, cached.Rgba[1]);
            // The pixels have to be released first, or they would still answer after the files are
            // gone.
            cached.ReleasePixels();
            foreach (var f in folder.GetFiles()) f.Delete();
            Assert.Throws<InvalidDataException>(() => cached.Rgba);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
