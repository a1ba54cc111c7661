using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vesk.Content.Packs;

namespace Vesk.Content;

/// <summary>One pack as listed in the catalogue.</summary>
/// <summary>A built pack as the catalogue lists it; <paramref name="Sha256"/> is the hex digest of the stored bytes, or empty.</summary>
public sealed record PackInfo(string Name, string Group, string Version, long Size, string Sha256 = "");

/// <summary>What a content build produced.</summary>
public sealed record ContentBuildReport(int ContentVersion, int Seed, string CatalogVersion, IReadOnlyList<PackInfo> Packs, TimeSpan Elapsed)
{
    public long TotalBytes => Packs.Sum(p => p.Size);
}

/// <summary>
/// Builds every content pack and the catalogue into a folder:
/// <c>DIR/&lt;platform&gt;/catalog.bytes</c> and <c>DIR/&lt;platform&gt;/&lt;pack&gt;/&lt;version&gt;/&lt;pack&gt;</c>
/// for each platform segment, plus <c>DIR/content-version.txt</c>, written last, naming the content version and seed.
/// Packs are ZIP archives stored with every byte inverted; a pack's version is a digest of its bytes.
/// The same seed always gives the same bytes.
/// </summary>
public sealed class ContentBuilder
{
    public const int ContentVersion = 3;
    public const string MarkerFileName = "content-version.txt";
    public const string CatalogFileName = "catalog.bytes";
    public static readonly IReadOnlyList<string> DefaultPlatforms = new[] { "Android" };

    private readonly IReadOnlyList<string> _platforms;
    private readonly int _threads;

    /// <param name="threads">Cores to build with; all of them when not given (a game hosting the build leaves some free).</param>
    public ContentBuilder(IReadOnlyList<string>? platforms = null, int? threads = null)
    {
        _threads = Math.Clamp(threads ?? Environment.ProcessorCount, 1, Environment.ProcessorCount);
        _platforms = platforms is { Count: > 0 } ? platforms : DefaultPlatforms;
        foreach (var p in _platforms)
            if (p.Length == 0 || p.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || p is "." or "..")
                throw new ArgumentException($"[Content] platform segment '{p}' is not a plain folder name");
    }

    /// <summary>
    /// The content version and seed recorded in a built folder, or null when the folder holds no finished build.
    /// </summary>
    public static (int ContentVersion, int Seed)? ReadMarker(string outDir)
    {
        var marker = Path.Combine(outDir, MarkerFileName);
        if (!File.Exists(marker)) return null;
        var lines = File.ReadAllLines(marker);
        return lines.Length >= 2 && int.TryParse(lines[0], out var version) && int.TryParse(lines[1], out var seed) ? (version, seed) : null;
    }

    /// <summary>Whether <paramref name="outDir"/> holds a finished build of this content version and seed.</summary>
    public static bool IsCurrent(string outDir, int seed) => ReadMarker(outDir) == (ContentVersion, seed);

    /// <summary>
    /// Builds into a staging folder beside <paramref name="outDir"/> and moves it there when complete. Cancelled, it
    /// stops after the packs in hand, removes the staging folder and throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public ContentBuildReport Build(string outDir, int seed, IProgress<string>? progress, CancellationToken ct = default)
    {
        var clock = Stopwatch.StartNew();
        var target = Path.GetFullPath(outDir);
        OutputFolder.EnsureReplaceable(target);
        var staging = target.TrimEnd(Path.DirectorySeparatorChar) + ".building";
        OutputFolder.ClearStaging(staging);

        progress?.Report("コンテンツを準備しています…");
        var plan = new ContentPlan(seed);
        var jobs = plan.Jobs();
        var results = new PackInfo[jobs.Count];
        var primary = Path.Combine(staging, _platforms[0]);
        var done = 0;
        var errors = new ConcurrentQueue<Exception>();

        RunOnOwnThreads(jobs.Count, BuildPack, ct);
        if (ct.IsCancellationRequested)
        {
            Directory.Delete(staging, recursive: true);
            ct.ThrowIfCancellationRequested();
        }
        if (!errors.IsEmpty) throw new AggregateException("[Content] the content build failed", errors);

        var catalogVersion = CatalogVersion(seed, results);
        var catalog = Catalog.Text(catalogVersion, results);
        File.WriteAllText(Path.Combine(primary, CatalogFileName), catalog, new UTF8Encoding(false));
        foreach (var other in _platforms.Skip(1))
            CopyTree(primary, Path.Combine(staging, other));
        File.WriteAllText(Path.Combine(staging, MarkerFileName), $"{ContentVersion}\n{seed}\n{catalogVersion}\n");

        OutputFolder.FinishStaging(staging);
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Directory.Move(staging, target);
        var report = new ContentBuildReport(ContentVersion, seed, catalogVersion, results, clock.Elapsed);
        progress?.Report($"完了：{results.Length} パック、{report.TotalBytes / 1024.0 / 1024.0:F1} MB、{clock.Elapsed.TotalSeconds:F1} 秒");
        return report;

        void BuildPack(int i)
        {
            try
            {
                var job = jobs[i];
                var bytes = PackArchive.Write(job.Build());
                PackArchive.Invert(bytes);
                var digest = Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
                var version = digest[..16];
                var dir = Path.Combine(primary, job.Name, version);
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, job.Name), bytes);
                results[i] = new PackInfo(job.Name, job.Group, version, bytes.LongLength, digest);
                var n = Interlocked.Increment(ref done);
                if (n % 50 == 0 || n == jobs.Count) progress?.Report($"パック {n} / {jobs.Count}");
            }
            catch (Exception e)
            {
                errors.Enqueue(new InvalidOperationException($"[Content] pack {jobs[i].Name} failed: {e.Message}", e));
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> for every index on threads of the build's own, below normal priority, until
    /// <paramref name="ct"/> stops them taking more. A server building in the background keeps answering: on the
    /// shared thread pool the packs held every worker for seconds at a time, and requests queued behind them.
    /// </summary>
    private void RunOnOwnThreads(int count, Action<int> work, CancellationToken ct)
    {
        var next = -1;
        var threads = Enumerable.Range(0, Math.Min(_threads, count)).Select(n => new Thread(() =>
        {
            for (var i = Interlocked.Increment(ref next); i < count && !ct.IsCancellationRequested; i = Interlocked.Increment(ref next))
                work(i);
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "content build " + n }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
    }

    private static string CatalogVersion(int seed, IEnumerable<PackInfo> packs)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', packs.Select(p => p.Name + ":" + p.Version))));
        return $"{ContentVersion}.{seed}.{Convert.ToHexString(digest, 0, 4).ToLowerInvariant()}";
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
