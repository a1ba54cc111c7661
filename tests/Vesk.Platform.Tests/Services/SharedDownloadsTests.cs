/*
 * Checks that a download with the same bytes as the locally served file is replaced by a link to
 * it, while a different one keeps its own content.
 */
using Vesk.Platform.Net;

[Collection(LogCapture.Collection)]
public class SharedDownloadsTests
{
    [Fact]
    public void A_download_equal_to_the_served_file_becomes_a_link_and_anything_else_stays_a_copy()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var served = Path.Combine(folder.Path, "served", "Android", "common", "v1");
        Directory.CreateDirectory(served);
        File.WriteAllBytes(Path.Combine(served, "common"), [1, 2, 3, 4]);
        var shared = new SharedDownloads("http://127.0.0.1:5000/res/", Path.Combine(folder.Path, "served"));

        var same = folder.File("same");
        File.WriteAllBytes(same, [1, 2, 3, 4]);
        Assert.True(shared.TryShare("http://127.0.0.1:5000/res/Android/common/v1/common", same));
        File.AppendAllText(Path.Combine(served, "common"), "x");
        Assert.Equal(5, new FileInfo(same).Length); // one file under two names

        var other = folder.File("other");
        // The served file is five bytes long by now, and so is this one: only comparing the
        // content can tell them apart.
        File.WriteAllBytes(other, [1, 2, 3, 9, 5]);
        Assert.False(shared.TryShare("http://127.0.0.1:5000/res/Android/common/v1/common", other));
        // The last two addresses climb, plainly and percent-encoded, to the file "same", which
        // exists; null therefore means refused, not missing.
        foreach (var url in new[] { "http://elsewhere/res/Android/common/v1/common", "http://127.0.0.1:5000/res/Android/../../same",
            "http://127.0.0.1:5000/res/Android/%2e%2e/%2e%2e/same" })
            Assert.Null(shared.LocalFileFor(url));
        Assert.Equal([1, 2, 3, 9, 5], File.ReadAllBytes(other));
    }
}
