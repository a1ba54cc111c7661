/*
 * Checks that file operations stay within one root folder, whatever path or link they are given.
 * The constructor lays out two neighbouring folders in a temporary one: the root under test, and
 * "outside" with a file whose contents show whether anything leaked through. Tests then call
 * PrivateFiles with relative or full paths, and use System.IO directly to see the effect on disk.
 * The log is checked as well, because refusals are recorded there and permitted paths leave no
 * message.
 */
using Vesk.Platform.Services;

/// <summary>The private folder is "private" inside a temporary folder; "outside" beside it holds files that must survive.</summary>
[Collection(LogCapture.Collection)]
public class PrivateFilesTests : IDisposable
{
    private readonly TempFolder world = new();
    private readonly LogCapture log = new();
    private readonly PrivateFiles files;
    private readonly string outside;

    public PrivateFilesTests()
    {
        files = new PrivateFiles(world.File("private"));
        // The root is made here because the tests put links straight into it and list its
        // contents.
        Directory.CreateDirectory(files.Root);
        outside = world.File("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep"), "kept");
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The fourth path goes into a subfolder first and climbs out from there. The last names a
    /// sibling whose name begins with "private", which a plain comparison of leading text would
    /// take for the root itself.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "..",
        "../outside",
        "../outside/keep",
        "cache/../../outside/keep",
        "../private-sibling/file",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Every_operation_refuses_a_path_that_leads_outside_the_folder(string path)
    {
        // Relative paths, and the same places given as full paths.
        foreach (var escaping in new[] { path, Path.GetFullPath(Path.Combine(files.Root, path)) })
        {
            // These are delegates so that each call can be made, and its exception caught, on its
            // own. OpenRead's result is disposed in case a stream is ever returned.
            Action[] operations =
            [
                () => files.FullPath(escaping),
                () => files.FullPath(escaping, "below"),
                () => files.Exists(escaping),
                () => files.DirectoryExists(escaping),
                () => files.ReadAllBytes(escaping),
                () => files.WriteAllBytesAtomically(escaping, [1, 2, 3]),
                () => files.CreateDirectory(escaping),
                () => files.DeleteDirectory(escaping),
                () => files.OpenRead(escaping).Dispose(),
            ];
            foreach (var operation in operations) Assert.Throws<UnauthorizedAccessException>(operation);
        }

        // Nine operations times two forms of the path make 18 refusals, each logged once. Adding
        // an operation to the array adds two to this number.
        Assert.Equal(18, log.Messages.Count(m => m.StartsWith("[Files]: ") && m.EndsWith("; refused")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(outside, "keep")));
        // Shows that no refused write or CreateDirectory left anything beside the root, such as
        // "private-sibling".
        Assert.Equal(["outside", "private"], Directory.GetFileSystemEntries(world.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Relative_and_full_paths_inside_the_folder_name_the_same_files()
    {
        var record = files.FullPath("cache", "home", "record");
        Assert.Equal(Path.Combine(world.Path, "private", "cache", "home", "record"), record);
        // Climbing back to the root itself is allowed; only going above it is refused.
        Assert.Equal(files.Root, files.FullPath("cache", ".."));

        // Neither cache nor home exists yet, so the write has to create the parent folders too.
        files.WriteAllBytesAtomically("cache/home/record", [1, 2, 3, 4, 5]);

        Assert.True(files.Exists(record));
        Assert.True(files.DirectoryExists("cache/home"));
        // Exists answers for files only; the same path is a folder and therefore gives false.
        Assert.False(files.Exists("cache/home"));
        Assert.Equal([1, 2, 3, 4, 5], files.ReadAllBytes(record));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void An_open_file_can_seek_and_be_opened_again_while_it_is_open()
    {
        files.WriteAllBytesAtomically("pack", [10, 11, 12, 13]);

        using var first = files.OpenRead("pack");
        using var second = files.OpenRead(files.FullPath("pack"));
        Assert.True(first.CanSeek);
        first.Seek(2, SeekOrigin.Begin);
        // Each stream has its own position: the first was moved to index 2 and reads 12, while the
        // second still starts at index 0 and reads 10.
        Assert.Equal(12, first.ReadByte());
        Assert.Equal(10, second.ReadByte());
        Assert.Throws<FileNotFoundException>(() => files.OpenRead("missing"));
    }

    [Fact]
    public void Deleting_a_folder_removes_links_in_it_without_touching_what_they_point_to()
    {
        var outsideFolder = Path.Combine(outside, "folder");
        Directory.CreateDirectory(outsideFolder);
        File.WriteAllText(Path.Combine(outsideFolder, "inner"), "inner");
        var keep = Path.Combine(outside, "keep");
        // Read-only is set so that a delete which changes attributes through the link would be
        // noticed on the target.
        File.SetAttributes(keep, FileAttributes.ReadOnly);
        files.WriteAllBytesAtomically("cache/home/h1/home", [1]);
        Directory.CreateSymbolicLink(files.FullPath("cache", "home", "linked-folder"), outsideFolder);
        File.CreateSymbolicLink(files.FullPath("cache", "linked-file"), keep);

        // The tree holds a real file, a link to a folder and a link to a file. Recursing into the
        // folder link would delete "inner".
        files.DeleteDirectory("cache");

        Assert.False(files.DirectoryExists("cache"));
        Assert.Equal("inner", File.ReadAllText(Path.Combine(outsideFolder, "inner")));
        Assert.Equal("kept", File.ReadAllText(keep));
        Assert.True(File.GetAttributes(keep).HasFlag(FileAttributes.ReadOnly));
        // Cleared again so that Dispose can remove the folder; Windows refuses to delete read-only
        // files.
        File.SetAttributes(keep, FileAttributes.Normal);
    }

    [Fact]
    public void Deleting_a_link_to_a_folder_removes_the_link_only_and_a_missing_folder_is_no_error()
    {
        var outsideFolder = Path.Combine(outside, "folder");
        Directory.CreateDirectory(outsideFolder);
        File.WriteAllText(Path.Combine(outsideFolder, "inner"), "inner");
        // Here the folder to delete is itself the link, not something found while walking through
        // it.
        Directory.CreateSymbolicLink(files.FullPath("cache"), outsideFolder);

        files.DeleteDirectory("cache");
        files.DeleteDirectory("never-made");

        // Listing entries also shows links whose target is gone, so an empty result proves the
        // link was removed.
        Assert.Empty(Directory.GetFileSystemEntries(files.Root));
        Assert.Equal("inner", File.ReadAllText(Path.Combine(outsideFolder, "inner")));
    }
}
