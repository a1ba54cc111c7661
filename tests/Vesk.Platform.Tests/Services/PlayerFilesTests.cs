/*
 * Checks how a typed path is resolved against a documents folder, and how files are written there
 * and read back under a size limit. The documents folder lies inside a temporary one, so the tests
 * can also look at what ends up beside it.
 */
using Vesk.Platform.Services;

/// <summary>Files the player names, over a temporary documents folder.</summary>
public sealed class PlayerFilesTests : IDisposable
{
    private readonly TempFolder world = new();
    private readonly PlayerFiles files;

    public PlayerFilesTests() => files = new PlayerFiles(world.File("Documents"));

    /// <summary>
    /// Each pair is the typed path and its result below the temporary folder: outer blanks are
    /// trimmed, and ../ may climb out of Documents.
    /// </summary>
    public static TheoryData<string, string> Typed() => new()
    {
        { "vesk.vesk", "Documents/vesk.vesk" },
        { "  sub/vesk.vesk ", "Documents/sub/vesk.vesk" },
        { "../elsewhere.vesk", "elsewhere.vesk" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void A_relative_path_starts_in_the_documents_folder(string typed, string underWorld) =>
        Assert.Equal(world.File(underWorld), files.FullPath(typed));

    [Fact]
    public void A_tilde_is_the_home_folder_and_a_full_path_stays_as_it_is()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, "x.vesk"), files.FullPath("~/x.vesk"));
        Assert.Equal(home, files.FullPath("~"));
        Assert.Equal(world.File("y.vesk"), files.FullPath(world.File("y.vesk")));
    }

    [Fact]
    public void A_written_file_reads_back_its_folder_made_and_no_temporary_file_left()
    {
        files.Write("new/transfer.vesk", [1, 2, 3]);
        Assert.Equal([1, 2, 3], files.Read("new/transfer.vesk", 3));
        Assert.True(files.IsFolder("new"));
        // Listing the whole folder catches a leftover temporary file under any name.
        Assert.Equal(["transfer.vesk"], Directory.GetFiles(world.File("Documents/new")).Select(Path.GetFileName));

        // The second argument is a limit in bytes: three bytes pass with 3 and throw with 2.
        Assert.Throws<IOException>(() => files.Read("new/transfer.vesk", 2));
        Assert.Throws<FileNotFoundException>(() => files.Read("new/missing.vesk", 10));
        Assert.Throws<DirectoryNotFoundException>(() => files.Read("nowhere/missing.vesk", 10));
    }

    public void Dispose() => world.Dispose();
}
