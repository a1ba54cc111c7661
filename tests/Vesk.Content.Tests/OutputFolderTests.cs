/*
 * Checks that the content builder leaves folders alone that it did not make, and that a cancelled
 * build changes nothing. A build of dir uses a staging folder beside it, named dir plus
 * ".building", so both places are tested. Each test works in its own uniquely named temporary
 * folder and removes it in a finally block, even when an assertion fails.
 */
namespace Vesk.Content.Tests;

public sealed class OutputFolderTests
{
    [Fact]
    public void A_folder_with_foreign_files_is_refused_and_left_untouched()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-foreign-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var precious = Path.Combine(dir, "notes.txt");
        File.WriteAllText(precious, "keep me");
        try
        {
            var e = Assert.Throws<IOException>(() => new ContentBuilder().Build(dir, 1, null));
            Assert.StartsWith("[Content]", e.Message);
            // The exception alone is not enough: the file must keep its text, and no staging
            // folder may remain.
            Assert.Equal("keep me", File.ReadAllText(precious));
            Assert.False(Directory.Exists(dir + ".building"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_cancelled_build_stops_and_leaves_no_staging_folder_and_the_earlier_build_in_place()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-cancel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The marker file alone plays the earlier build. Its text is compared afterwards to show
        // it was neither deleted nor rewritten.
        File.WriteAllText(Path.Combine(dir, ContentBuilder.MarkerFileName), "1\n1\nearlier\n");
        try
        {
            using var cancelled = new CancellationTokenSource();
            // Cancelling before the build starts keeps the test free of timing. ThrowsAny also
            // accepts derived types such as TaskCanceledException.
            cancelled.Cancel();
            Assert.ThrowsAny<OperationCanceledException>(() => new ContentBuilder().Build(dir, 1, null, cancelled.Token));
            Assert.False(Directory.Exists(dir + ".building"));
            Assert.Equal("1\n1\nearlier\n", File.ReadAllText(Path.Combine(dir, ContentBuilder.MarkerFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_foreign_folder_where_the_staging_folder_would_go_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vesk-target-" + Guid.NewGuid().ToString("N"));
        var staging = dir + ".building";
        // Only the staging folder is created, not the target, so the refusal can come only from
        // what lies in the staging place.
        Directory.CreateDirectory(staging);
        File.WriteAllText(Path.Combine(staging, "mine.txt"), "not yours");
        try
        {
            Assert.Throws<IOException>(() => new ContentBuilder().Build(dir, 1, null));
            Assert.True(File.Exists(Path.Combine(staging, "mine.txt")));
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>
    /// The constructor itself must refuse these, before any build. Assert.Throws wants exactly
    /// ArgumentException, so a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void Platform_segments_must_be_plain_folder_names(string platform) =>
        Assert.Throws<ArgumentException>(() => new ContentBuilder(new[] { platform }));
}
