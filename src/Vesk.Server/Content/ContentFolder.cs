using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Content;

/// <summary>Builds the content packs and their catalogue. The host registers one to have the content made or refreshed at start.</summary>
public interface IContentBuilder
{
    /// <summary>Version of the content this builder makes; a folder recorded with a lower version is rebuilt.</summary>
    int ContentVersion { get; }

    /// <summary>
    /// Writes catalog.bytes and the pack files into <paramref name="outDir"/> (an empty folder). Cancelled, it stops
    /// soon and throws <see cref="OperationCanceledException"/>.
    /// </summary>
    void Build(string outDir, IProgress<string> progress, CancellationToken ct);
}

/// <summary>
/// The resource server's folder. Content lives in "current" below the configured root; a rebuild goes to a fresh folder
/// and is swapped in by renaming, so a half-built folder is never served.
/// </summary>
public sealed class ContentFolder(string root, ILogger logger) : IAsyncDisposable
{
    const string VersionFile = ".content-version";
    public const string UrlPrefix = "/res";

    public string Current => Path.Combine(root, "current");

    public int? RecordedVersion()
    {
        var file = Path.Combine(Current, VersionFile);
        return File.Exists(file)
            && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    volatile bool preparing;
    volatile string preparingStep = "";
    // A background build is stopped and waited for when the server stops: the process may end right after that, and
    // must not end with the build's threads still writing.
    readonly CancellationTokenSource stopping = new();
    Task background = Task.CompletedTask;

    /// <summary>True while a background build runs; the packs then answer 503 so clients retry.</summary>
    public bool IsPreparing => preparing;

    /// <summary>The running build's last step ("パック 150 / 900"), empty before its first.</summary>
    public string PreparingStep => preparingStep;

    /// <summary>Runs <see cref="Prepare"/> on the thread pool; failures are logged and the old content stays served.</summary>
    public void PrepareInBackground(IContentBuilder? builder)
    {
        preparing = true;
        background = Task.Run(() =>
        {
            try
            {
                Prepare(builder, stopping.Token);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                logger.LogInformation("[Content] content build stopped: the server is stopping; the previous content stays");
            }
            catch (Exception e)
            {
                logger.LogError(e, "[Content] background content build failed");
            }
            finally
            {
                preparing = false;
            }
        });
    }

    /// <summary>Builds the content when the folder is missing or older than the builder's version.</summary>
    public void Prepare(IContentBuilder? builder, CancellationToken ct = default)
    {
        Directory.CreateDirectory(root);
        var recorded = RecordedVersion();
        if (builder is null)
        {
            if (!File.Exists(Path.Combine(Current, "catalog.bytes")))
                logger.LogWarning("[Content] no content in {Folder} and no builder registered; the resource server has nothing to serve", Current);
            return;
        }
        if (recorded is { } v && v >= builder.ContentVersion)
        {
            if (Damage() is not { } damage)
            {
                logger.LogInformation("[Content] content version {Version} is current", v);
                return;
            }
            logger.LogError("[Content] the content folder {Folder} is damaged ({Damage}); building it again", Current, damage);
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var building = Path.Combine(root, "build-" + stamp);
        Directory.CreateDirectory(building);
        logger.LogInformation("[Content] building content version {Version} (was {Recorded})", builder.ContentVersion,
            recorded?.ToString(CultureInfo.InvariantCulture) ?? "none");
        try
        {
            builder.Build(building, new Progress(logger, step => preparingStep = step), ct);
            ct.ThrowIfCancellationRequested();
            File.WriteAllText(Path.Combine(building, VersionFile), builder.ContentVersion.ToString(CultureInfo.InvariantCulture));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            TryDelete(building);
            throw;
        }
        catch (Exception e)
        {
            logger.LogError(e, "[Content] content build failed; keeping the previous content");
            TryDelete(building);
            throw;
        }
        Swap(building, stamp);
        logger.LogInformation("[Content] content version {Version} ready", builder.ContentVersion);
    }

    /// <summary>
    /// Why the current content cannot be served as it is: a catalogue that does not parse, or a pack it lists that is
    /// missing or of another size. Null when every platform's catalogue and packs agree.
    /// </summary>
    public string? Damage()
    {
        var catalogues = Directory.Exists(Current)
            ? Directory.GetFiles(Current, "catalog.bytes", SearchOption.AllDirectories)
            : [];
        if (catalogues.Length == 0) return "no catalogue";
        foreach (var catalogue in catalogues)
        {
            var folder = Path.GetDirectoryName(catalogue)!;
            string[] lines;
            try
            {
                lines = File.ReadAllLines(catalogue);
            }
            catch (IOException e)
            {
                return $"{catalogue}: {e.Message}";
            }
            if (lines.Length < 2 || lines[0].Contains(',')) return $"{catalogue}: no version line or no packs";
            foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
            {
                var f = line.Split(',');
                if (f.Length < 4 || !long.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size <= 0
                    || f[0].Length == 0 || f[2].Length == 0 || f[0].IndexOfAny(['/', '\\', '.']) >= 0 || f[2].IndexOfAny(['/', '\\', '.']) >= 0)
                    return $"{catalogue}: a bad line \"{line}\"";
                var pack = new FileInfo(Path.Combine(folder, f[0], f[2], f[0]));
                if (!pack.Exists) return $"pack {f[0]} is missing";
                if (pack.Length != size) return $"pack {f[0]} has {pack.Length} bytes, the catalogue lists {size}";
            }
        }
        return null;
    }

    void Swap(string building, string stamp)
    {
        var retired = Path.Combine(root, "old-" + stamp);
        if (Directory.Exists(Current)) Directory.Move(Current, retired);
        Directory.Move(building, Current);
        TryDelete(retired);
        foreach (var leftover in Directory.GetDirectories(root)
            .Where(d => Path.GetFileName(d) is var n && (n.StartsWith("build-") || n.StartsWith("old-"))))
            TryDelete(leftover);
    }

    /// <summary>Stops a background build and waits for it to end.</summary>
    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        await background;
        stopping.Dispose();
    }

    void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (IOException e)
        {
            logger.LogWarning("[Content] could not remove {Folder}: {Error}", dir, e.Message);
        }
    }

    /// <summary>
    /// Serves "current/&lt;platform&gt;" under "/res/&lt;platform&gt;/" for each platform segment, with range requests;
    /// a platform without its own folder gets the first platform's, and a build without per-platform folders is
    /// served whole under every segment.
    /// </summary>
    public void Map(WebApplication app, IReadOnlyList<string> platforms)
    {
        Directory.CreateDirectory(Current);
        // The path "current" is resolved on every request, so a swapped-in folder is served at once. Dot files stay hidden.
        var files = new PhysicalFileProvider(Current, ExclusionFilters.Sensitive);
        app.Use(async (context, next) =>
        {
            if (preparing && context.Request.Path.StartsWithSegments(UrlPrefix))
            {
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                context.Response.Headers.RetryAfter = "5";
                // The build's last step ("パック 150 / 900") lets a client show how far it is.
                await context.Response.WriteAsync("content is being prepared: " + preparingStep);
                return;
            }
            await next();
        });
        foreach (var platform in platforms)
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PlatformFiles(files, platform, platforms[0]),
                RequestPath = UrlPrefix + "/" + platform,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
    }

    /// <summary>Looks in the platform's own folder, then in the first platform's, then in the folder's root.</summary>
    sealed class PlatformFiles(IFileProvider files, string platform, string primary) : IFileProvider
    {
        public IFileInfo GetFileInfo(string subpath)
        {
            var path = subpath.TrimStart('/');
            var own = files.GetFileInfo(platform + "/" + path);
            if (own.Exists) return own;
            var shared = files.GetFileInfo(primary + "/" + path);
            return shared.Exists ? shared : files.GetFileInfo(path);
        }

        public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

        public Microsoft.Extensions.Primitives.IChangeToken Watch(string filter) => files.Watch(filter);
    }

    sealed class Progress(ILogger logger, Action<string> step) : IProgress<string>
    {
        public void Report(string value)
        {
            step(value);
            logger.LogInformation("[Content] {Step}", value);
        }
    }
}
