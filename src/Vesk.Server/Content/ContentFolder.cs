using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Logging;

namespace Vesk.Server.Content;

/// <summary>Builds the content packs and their catalogue. The host registers one to have the content made or refreshed at start.</summary>
public interface IContentBuilder
{
    /// <summary>Version of the content this builder makes; a folder recorded with a lower version is rebuilt.</summary>
    int ContentVersion { get; }

    /// <summary>Writes catalog.bytes and the pack files into <paramref name="outDir"/> (an empty folder).</summary>
    void Build(string outDir, IProgress<string> progress);
}

/// <summary>
/// The resource server's folder. Content lives in "current" below the configured root; a rebuild goes to a fresh folder
/// and is swapped in by renaming, so a half-built folder is never served.
/// </summary>
public sealed class ContentFolder(string root, ILogger logger)
{
    const string VersionFile = ".content-version";
    public const string UrlPrefix = "/res";

    public string Current => Path.Combine(root, "current");

    public int? RecordedVersion()
    {
        var file = Path.Combine(Current, VersionFile);
        return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>Builds the content when the folder is missing or older than the builder's version.</summary>
    public void Prepare(IContentBuilder? builder)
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
            logger.LogInformation("[Content] content version {Version} is current", v);
            return;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var building = Path.Combine(root, "build-" + stamp);
        Directory.CreateDirectory(building);
        logger.LogInformation("[Content] building content version {Version} (was {Recorded})", builder.ContentVersion, recorded?.ToString(CultureInfo.InvariantCulture) ?? "none");
        try
        {
            builder.Build(building, new Progress(logger));
            File.WriteAllText(Path.Combine(building, VersionFile), builder.ContentVersion.ToString(CultureInfo.InvariantCulture));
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

    void Swap(string building, string stamp)
    {
        var retired = Path.Combine(root, "old-" + stamp);
        if (Directory.Exists(Current)) Directory.Move(Current, retired);
        Directory.Move(building, Current);
        TryDelete(retired);
        foreach (var leftover in Directory.GetDirectories(root).Where(d => Path.GetFileName(d) is var n && (n.StartsWith("build-") || n.StartsWith("old-"))))
            TryDelete(leftover);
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

    /// <summary>Serves the folder under "/res/&lt;platform&gt;/" for each platform segment, with range requests.</summary>
    public void Map(WebApplication app, IEnumerable<string> platforms)
    {
        Directory.CreateDirectory(Current);
        // The path "current" is resolved on every request, so a swapped-in folder is served at once. Dot files stay hidden.
        var files = new PhysicalFileProvider(Current, ExclusionFilters.Sensitive);
        foreach (var platform in platforms)
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = files,
                RequestPath = UrlPrefix + "/" + platform,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
    }

    sealed class Progress(ILogger logger) : IProgress<string>
    {
        public void Report(string value) => logger.LogInformation("[Content] {Step}", value);
    }
}
