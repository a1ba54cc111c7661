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
            Assert.Equal("keep me", File.ReadAllText(precious));
            Assert.False(Directory.Exists(dir + ".building"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void Platform_segments_must_be_plain_folder_names(string platform) =>
        Assert.Throws<ArgumentException>(() => new ContentBuilder(new[] { platform }));
}
