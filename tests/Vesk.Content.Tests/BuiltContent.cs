using System.Collections.Concurrent;
using System.IO.Compression;
using Vesk.Content;

namespace Vesk.Content.Tests;

/// <summary>One full content build shared by the tests that read its packs.</summary>
public sealed class BuiltContent : IDisposable
{
    public const int Seed = 7;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vesk-content-test-" + Guid.NewGuid().ToString("N"));
    public ContentBuildReport Report { get; }

    /// <summary>The threads the build reported its progress from, and whether each belonged to the thread pool.</summary>
    public ConcurrentDictionary<int, bool> ReportingThreads { get; } = new();

    /// <summary>The thread that asked for the build.</summary>
    public int BuilderThread { get; } = Environment.CurrentManagedThreadId;
    public string PlatformDir => Path.Combine(Root, "Android");

    public BuiltContent()
    {
        Report = new ContentBuilder().Build(Root, Seed, new ThreadRecorder(ReportingThreads));
    }

    private sealed class ThreadRecorder(ConcurrentDictionary<int, bool> seen) : IProgress<string>
    {
        public void Report(string value) => seen[Environment.CurrentManagedThreadId] = Thread.CurrentThread.IsThreadPoolThread;
    }

    /// <summary>
    /// Single throws when the name is absent or listed twice, so a misspelt pack name fails here.
    /// </summary>
    public PackInfo Pack(string name) => Report.Packs.Single(p => p.Name == name);

    public string PackPath(PackInfo p) => Path.Combine(PlatformDir, p.Name, p.Version, p.Name);

    /// <summary>Entry names of a pack, read the way the game reads it: the file's bytes flipped back, then opened as ZIP.</summary>
    public IReadOnlySet<string> Entries(string pack)
    {
        using var zip = Open(pack);
        return zip.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
    }

    public ZipArchive Open(string pack)
    {
        var bytes = File.ReadAllBytes(PackPath(Pack(pack)));
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
        // The returned archive owns the memory stream, so the caller must dispose it.
        return new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
    }

    public byte[] ReadEntry(string pack, string entry)
    {
        using var zip = Open(pack);
        using var stream = zip.GetEntry(entry)?.Open() ?? throw new FileNotFoundException($"{entry} not in {pack}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "built content";
}
