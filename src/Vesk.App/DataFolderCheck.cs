using Vesk.Platform;

namespace Vesk.App;

/// <summary>
/// Finds out at start whether the data folder can be written (made, a small file written, flushed and
/// removed). When it cannot, the game still starts with what works and the title says where the
/// folder is and why.
/// </summary>
public static class DataFolderCheck
{
    private const string ProbeName = ".write-check";

    /// <summary>Null when the folder can be written, else what stopped the write.</summary>
    public static Exception? Probe(string folder)
    {
        var probe = Path.Combine(folder, ProbeName);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Console.Error.WriteLine($"vesk: the data folder {folder} cannot be written: {e.Message}");
            return e;
        }
    }

    /// <summary>Hands the problem to the game, which shows it on the title, and logs it.</summary>
    public static void Report(VeskProjectCode.GameSession session, string folder, Exception problem)
    {
        Log.Error($"[App]: the data folder {folder} cannot be written ({problem.Message}); nothing will be saved");
        session.FolderNotice = VeskProjectCode.DataFolderNotice.For(folder, problem);
    }
}
