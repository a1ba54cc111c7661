/*
 * Checks the on-disk cache of rasterised SVG pictures by counting its files and reading back
 * pixels. The pictures are plain coloured rectangles, so the first pixel tells which version was
 * returned. xUnit makes a new instance for each test, so every test starts with its own empty
 * folder and removes it at the end.
 */
using System.Text;
using Vesk.Platform;

namespace Vesk.Platform.Tests;

public class PictureCacheTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("vesk-picture-cache-");

    public void Dispose() => folder.Delete(true);

    /// <summary>
    /// A picture of 8 × 4 units, which comes out as 16 × 8 pixels.
    /// </summary>
    private static byte[] Square(string fill) => Encoding.UTF8.GetBytes(
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="4"><rect width="8" height="4" fill="{fill}"/></svg>""");

    [Fact]
    public void A_picture_is_read_back_from_the_cache_and_a_changed_picture_is_rasterised_again()
    {
        var cache = new PictureCache(folder.FullName);
        var first = cache.Svg("red", Square("#FF0000"))!;
        Assert.Equal((16, 8, 255, 0), (first.Width, first.Height, first.Rgba[0], first.Rgba[1]));
        Assert.Single(folder.GetFiles());

        // A second cache object on the same folder has nothing in memory, so the scale, like the
        // pixels, must come out right from what is on disk.
        var again = new PictureCache(folder.FullName).Svg("red", Square("#FF0000"))!;
        Assert.Equal(first.Rgba, again.Rgba);
        Assert.Equal(ImageDecoder.SvgScale, again.PixelsPerUnit);

        // The same name with other bytes must not return the red picture. It gets an entry of its
        // own, and the old one stays, hence two files.
        var changed = cache.Svg("red", Square("#0000FF"))!;
        Assert.Equal((0, 255), (changed.Rgba[0], changed.Rgba[2]));
        Assert.Equal(2, folder.GetFiles().Length);
    }

    [Fact]
    public void A_damaged_entry_is_drawn_again_and_replaced()
    {
        var cache = new PictureCache(folder.FullName);
        cache.Svg("red", Square("#FF0000"));
        var entry = folder.GetFiles().Single();
        // Cutting the file to 40 bytes leaves an entry that exists but is too short for its
        // pixels.
        File.WriteAllBytes(entry.FullName, File.ReadAllBytes(entry.FullName)[..40]);

        var sprite = cache.Svg("red", Square("#FF0000"))!;
        Assert.Equal(255, sprite.Rgba[0]);
        // A full entry is 16 bytes plus 16 × 8 pixels of 4 bytes, 528 in all, so the cut file was
        // written anew under the same name.
        Assert.Equal(16 + 16 * 8 * 4, new FileInfo(entry.FullName).Length);
    }

    [Fact]
    public void Filling_rasterises_every_picture_of_a_folder_once()
    {
        var resources = Directory.CreateDirectory(Path.Combine(folder.FullName, "res", "UI"));
        File.WriteAllBytes(Path.Combine(resources.FullName, "a.svg"), Square("#FF0000"));
        File.WriteAllBytes(Path.Combine(resources.FullName, "b.svg"), Square("#00FF00"));
        // The cache is a sibling of the folder being filled, so its own files are not among the
        // pictures searched. The second fill must add nothing.
        var cache = new PictureCache(Path.Combine(folder.FullName, "cache"));
        cache.Fill(Path.Combine(folder.FullName, "res"));
        cache.Fill(Path.Combine(folder.FullName, "res"));
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
        Assert.Equal(0, cache.Svg("b", Square("#00FF00"))!.Rgba[0]);
    }
}
