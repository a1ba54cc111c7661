/*
 * Checks how catalogue text becomes rows: the first line is the version, and the lines after it
 * give pack name, group, version, size and an optional digest. The tests go through Parse, which
 * fills a fresh Catalog and counts the calls of the bad-line callback, so a refused line shows up
 * both as a count and as a missing row. Bad lines do not stop the parse: a good line after them
 * still has to arrive.
 */
using Vesk.Common.AssetManagement;

namespace Vesk.Game.Tests.Assets;

public class CatalogueTests
{
    private static (Catalog Catalog, int BadLines) Parse(string text)
    {
        var catalog = new Catalog();
        var bad = 0;
        CatalogParser.Parse(text, catalog, () => bad++);
        return (catalog, bad);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Version_line_and_pack_lines_are_read_at_any_line_break(string eol)
    {
        // Sixty-three "a" and one "F" make the 64 hex digits of a SHA-256. The capital shows that
        // the digest is kept in lower case.
        var digest = new string('a', 63) + "F";
        var (catalog, bad) = Parse(string.Join(eol, "1.7.ab12", "home,system,a1,1024", $"gc1,gacha,b2,5,{digest}") + eol);
        Assert.Equal(0, bad);
        Assert.Equal("1.7.ab12", catalog.version);
        Assert.Collection(catalog.rowList,
            r => Assert.Equal(("home", "system", "a1", 1024L, ""), (r.bundleName, r.groupName, r.version, r.fileSize, r.sha256)),
            r => Assert.Equal(("gc1", "gacha", "b2", 5L, digest.ToLowerInvariant()), (r.bundleName, r.groupName, r.version, r.fileSize, r.sha256)));
    }

    [Theory]
    [InlineData("v1\nhome,system,a1\ngc1,gacha,b2,5", 1, "v1")]
    [InlineData("v1\nhome,system,a1,9,extra\n\ngc1,gacha,b2,5", 2, "v1")]
    [InlineData("v,2\ngc1,gacha,b2,5", 1, "")]
    [InlineData("v1\nhome,system,a1,0\nmd,system,m1,-3\nx,system,x1,size?\ngc1,gacha,b2,5", 3, "v1")]
    [InlineData("v1\nhome,system,a1,9,1,2\nmd,system,m1,4,nothex\ngc1,gacha,b2,5", 2, "v1")]
    public void Lines_with_the_wrong_fields_sizes_or_digests_are_reported_and_skipped(string text, int badLines, string version)
    {
        // The empty line between rows counts as bad, which makes the second case 2. In the third,
        // "v,2" is no valid version, so the version stays empty while the rows are still read.
        var (catalog, bad) = Parse(text);
        Assert.Equal(badLines, bad);
        Assert.Equal(version, catalog.version);
        Assert.Equal("gc1", Assert.Single(catalog.rowList).bundleName);
    }

    [Theory]
    [InlineData("../evil,system,v1,10")]
    [InlineData("..,system,v1,10")]
    [InlineData("a/b,system,v1,10")]
    [InlineData("a\\b,system,v1,10")]
    [InlineData("/etc/passwd,system,v1,10")]
    [InlineData("home,system,..,10")]
    [InlineData("home,system,../../x,10")]
    [InlineData("home,system,.,10")]
    [InlineData(",system,v1,10")]
    [InlineData("home,system,,10")]
    public void Names_that_would_leave_the_cache_folder_are_refused_with_a_log_line(string line)
    {
        // A game only to catch the log lines.
        using var game = new Vesk.Platform.Null.HeadlessGame(new Vesk.Platform.ResourceStore(Path.GetTempPath()));
        var (catalog, bad) = Parse("v1\n" + line + "\nmd,system,m1,3\n");
        Assert.Equal(1, bad);
        Assert.Equal("md", Assert.Single(catalog.rowList).bundleName);
        Assert.Contains(game.LogLines, m => m.StartsWith("[AssetDownloadManager]: catalogue line 2 refused", StringComparison.Ordinal));
    }
}
