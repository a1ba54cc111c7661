using System.Collections;
using Vesk.Platform;
using Vesk.Platform.Net;
using Vesk.Platform.Services;

namespace Vesk.Common.AssetManagement;

/// <summary>
/// Fetches the resource server's catalogue, works out which packs the device lacks, downloads
/// them into the cache under the private files folder and keeps the cache record
/// ("adc/cachedcatalog") that lets the next start download only what changed. One instance,
/// kept across scenes; its downloads are routines the caller runs on its own objects.
/// </summary>
public sealed class AssetDownloadManager : SingletonComponent<AssetDownloadManager>
{
    public const int TIMEOUT = 600;
    public const int RETRY_COUNT = 1;
    public const float RETRY_WAIT = 10.0f;
    public const string CATALOG_FILE_NAME = "catalog.bytes";

    /// <summary>
    /// A request that receives less than <see cref="StallBytes"/> in this long is stopped as stalled, well before
    /// <see cref="TIMEOUT"/>: a server that sends a byte now and then would otherwise hold the title or the progress
    /// bar at 0 % for minutes.
    /// </summary>
    public TimeSpan StallLimit { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>What must arrive within each <see cref="StallLimit"/> for a request to count as moving.</summary>
    public long StallBytes { get; set; } = 1024;

    /// <summary>The last request was stopped because too little arrived within <see cref="StallLimit"/>.</summary>
    public bool LastRequestStalled { get; private set; }

    /// <summary>A catalogue longer than this is refused unread: the real one is a few kilobytes.</summary>
    public const long MaxCatalogBytes = 1024 * 1024;

    private const string CacheFolderName = "adc";
    private const string RecordFileName = "cachedcatalog";
    private const string LogPrefix = "[AssetDownloadManager]: ";

    private string m_resourceDomain = "";
    private string m_resourcePlatform = "";
    private string m_resourceUrl = "";
    private readonly Catalog m_catalog = new();
    private readonly List<CatalogRow> m_requireAssetDataList = new();
    private CachedAssetData m_cachedAssetData = new();
    private string m_cachedAssetDataSystemPath = "";
    private string m_cachedAssetDataRootPath = "";
    private string m_cachedAssetDataCatalogPath = "";
    private bool m_fDownloading;
    private bool m_fRetry;

    /// <summary>The environment the build downloads from (a value of the scene object).</summary>
    public RESOURCE_SERVER m_resource_server { get; set; }

    private ResourceServerSettings? settings;

    /// <summary>Addresses of the environments: the game's deployment settings unless set.</summary>
    public ResourceServerSettings Settings
    {
        get => settings ?? GameSettings.Current.ResourceServers;
        set => settings = value;
    }

    public string resourceUrl => m_resourceUrl;
    public Catalog catalog => m_catalog;
    public List<CatalogRow> requireAssetDataList => m_requireAssetDataList;
    public CachedAssetData cachedAssetData => m_cachedAssetData;
    public string cachedAssetDataSystemPath => m_cachedAssetDataSystemPath;
    public string cachedAssetDataRootPath => m_cachedAssetDataRootPath;
    public string cachedAssetDataCatalogPath => m_cachedAssetDataCatalogPath;
    public bool fDownloading => m_fDownloading;

    protected override void Start()
    {
        if (!CheckInstance()) return;
        if (GameObject.Parent is null) GameObject.KeepAcrossScenes();
        SetResourceDomainUrl(m_resource_server);
        domainAwaitsBackend = GameSettings.Current.Pending;
        try
        {
            CreateCachedRootDirectory();
            CachedAssetDataListLoad();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The title tells the player the data folder cannot be written; downloads then fail with their own dialogs.
            Log.Error(LogPrefix + $"the cache folder {m_cachedAssetDataRootPath} cannot be written: {e.Message}");
            m_cachedAssetData = new CachedAssetData();
        }
    }

    /// <summary>Made while the hosted backend was still starting: its addresses are taken once they are known.</summary>
    private bool domainAwaitsBackend;

    protected override void Update()
    {
        if (!domainAwaitsBackend || GameSettings.Current.Pending) return;
        domainAwaitsBackend = false;
        SetResourceDomainUrl(m_resource_server);
    }

    public void SetResourceDomainUrl(RESOURCE_SERVER resource_server)
    {
        m_resourceDomain = Settings.DomainOf(resource_server);
        m_resourcePlatform = Settings.Platform;
        SetResourceVersion(null);
        m_cachedAssetDataSystemPath = Files.Root;
        m_cachedAssetDataRootPath = Files.FullPath(CacheFolderName);
        m_cachedAssetDataCatalogPath = Files.FullPath(CacheFolderName, RecordFileName);
    }

    public void SetResourceVersion(string? resouceVer)
    {
        var versioned = m_resource_server is RESOURCE_SERVER.DEVELOP or RESOURCE_SERVER.STAGING or RESOURCE_SERVER.PRODUCTION;
        m_resourceUrl = versioned && !string.IsNullOrEmpty(resouceVer)
            ? m_resourceDomain + "/" + resouceVer + m_resourcePlatform
            : m_resourceDomain + m_resourcePlatform;
    }

    public void CreateCachedRootDirectory() => Files.CreateDirectory(m_cachedAssetDataRootPath);

    /// <summary>
    /// Loads the cache record, or starts an empty one. A record that cannot be read is reported and
    /// started afresh, but the packs stay: the next content check records each file on disk that is
    /// the pack the catalogue lists (its size and SHA-256) and downloads only the others.
    /// </summary>
    public void CachedAssetDataListLoad()
    {
        if (!CachedAssetDataListExists())
        {
            m_cachedAssetData = new CachedAssetData();
            CachedAssetDataListSave();
            return;
        }
        try
        {
            m_cachedAssetData = CachedAssetDataFile.FromJson(Files.ReadAllBytes(m_cachedAssetDataCatalogPath));
        }
        catch (FormatException e)
        {
            Log.Error(LogPrefix + $"the cache record {m_cachedAssetDataCatalogPath} cannot be read ({e.Message}); " +
                "it is rebuilt from the packs on disk that match the catalogue");
            m_cachedAssetData = new CachedAssetData();
            TrySave();
        }
    }

    public void CachedAssetDataListSave()
    {
        Files.CreateDirectory(m_cachedAssetDataRootPath);
        CachedAssetDataFile.Write(Files, m_cachedAssetDataCatalogPath, m_cachedAssetData);
    }

    public bool CachedAssetDataListExists() => Files.Exists(m_cachedAssetDataCatalogPath);

    public void OnRetry(bool fRetry) => m_fRetry = fRetry;

    /// <summary>Seconds between two asks while the resource server prepares its content.</summary>
    public const float PREPARING_WAIT = 5.0f;

    /// <summary>
    /// Downloads and reads the catalogue, then reports once: complete when it lists at least one
    /// pack (its bad lines logged and skipped), failed otherwise. While the server answers that it is
    /// still preparing its content (503), <paramref name="onPreparing"/> is told how far it is (0..1,
    /// null when unknown) and the catalogue is asked for again without counting a failed attempt.
    /// </summary>
    public IEnumerator DownloadCatalog(OnCompleteDelegate? onComplete, OnFailedDelegate? onFailed, CoRetry? coRetry,
        Action<float?>? onPreparing = null)
    {
        if (m_fDownloading) yield break;
        m_fDownloading = true;
        var url = m_resourceUrl + "/" + CATALOG_FILE_NAME;
        var success = false;
        while (true)
        {
            for (var attempt = 0; attempt < RETRY_COUNT; attempt++)
            {
                if (attempt > 0) yield return new WaitSeconds(RETRY_WAIT);
                var request = Get(url, null, MaxCatalogBytes);
                if (request is null) continue;
                yield return WatchStall(request);
                if (onPreparing is not null && request.StatusCode == 503)
                {
                    onPreparing(PreparedFraction(request.Text));
                    attempt--;
                    yield return new WaitSeconds(PREPARING_WAIT);
                    continue;
                }
                if (!Succeeded(request)) continue;
                CatalogParser.Parse(request.Text ?? "", m_catalog, () => { });
                if (m_catalog.rowList.Count == 0)
                {
                    Log.Error(LogPrefix + $"the catalogue {url} lists no pack that can be downloaded");
                    continue;
                }
                success = true;
                break;
            }
            if (success || coRetry is null)
            {
                m_fRetry = false;
                break;
            }
            yield return coRetry(OnRetry);
            if (!m_fRetry) break;
        }
        m_fDownloading = false;
        if (success) onComplete?.Invoke();
        else onFailed?.Invoke();
        yield return null;
    }

    public long GetDownloadSize() => GetDownloadSize(new List<string>());

    public long GetDownloadSize(string groupName) => GetDownloadSize(new List<string> { groupName });

    /// <summary>
    /// Lists the catalogue's packs of the given groups (all when empty) that the cache record lacks;
    /// returns the size still to fetch. A listed pack whose file a stopped run already brought in
    /// full is recorded now instead of being fetched again.
    /// </summary>
    public long GetDownloadSize(List<string>? groupNameList)
    {
        m_requireAssetDataList.Clear();
        var recordedNow = false;
        long total = 0;
        foreach (var row in m_catalog.rowList)
        {
            if (row is null) continue;
            if (groupNameList is { Count: > 0 } && !groupNameList.Contains(row.groupName, StringComparer.Ordinal)) continue;
            if (IsRecorded(row.bundleName, row.version)) continue;
            if (IsCached(row.bundleName, row.version) && Arrived(row, GetBundleFilePath(row.bundleName, row.version)))
            {
                Record(row);
                recordedNow = true;
                continue;
            }
            m_requireAssetDataList.Add(row.Copy());
            total += row.fileSize;
        }
        if (recordedNow) TrySave();
        return total;
    }

    /// <summary>
    /// Downloads every pack of <see cref="requireAssetDataList"/> into the cache. The record file is
    /// written once, at the end; the run succeeds only when every pack arrived.
    /// </summary>
    public IEnumerator Downloads(OnCompleteDelegate? onComplete, OnFailedDelegate? onFailed, OnProgressDelegate? onProgress, CoRetry? coRetry)
    {
        if (m_fDownloading) yield break;
        m_fDownloading = true;
        CacheOldDataDelete();
        var totalSize = m_requireAssetDataList.Sum(r => r.fileSize);
        long nowSize = 0;
        if (totalSize <= 0)
        {
            m_fDownloading = false;
            onComplete?.Invoke();
            yield break;
        }

        var allArrived = true;
        foreach (var row in m_requireAssetDataList.ToArray())
        {
            var url = m_resourceUrl + "/" + Uri.EscapeDataString(row.bundleName) + "/" + Uri.EscapeDataString(row.version) + "/" +
                Uri.EscapeDataString(row.bundleName);
            var arrived = false;
            while (true)
            {
                var file = PrepareBundleFile(row);
                for (var attempt = 0; file is not null && attempt < RETRY_COUNT; attempt++)
                {
                    if (attempt > 0) yield return new WaitSeconds(RETRY_WAIT);
                    var request = Get(url, file, row.fileSize);
                    if (request is null) continue;
                    var progress = StartRoutine(DownloadProgress(request, nowSize, totalSize, row.fileSize, onProgress));
                    yield return WatchStall(request);
                    progress.Stop();
                    if (!Succeeded(request) || !Arrived(row, file)) continue;
                    arrived = true;
                    nowSize += row.fileSize;
                    Record(row);
                    onProgress?.Invoke(nowSize, totalSize);
                    break;
                }
                if (arrived || coRetry is null)
                {
                    m_fRetry = false;
                    break;
                }
                yield return coRetry(OnRetry);
                if (!m_fRetry) break;
            }
            allArrived &= arrived;
        }

        m_fDownloading = false;
        if (allArrived) m_cachedAssetData.lastUpdateVersion = m_catalog.version;
        var saved = TrySave();
        if (allArrived && saved) onComplete?.Invoke();
        else onFailed?.Invoke();
        yield return null;
    }

    private IEnumerator WatchStall(HttpRequest request)
    {
        LastRequestStalled = false;
        return StallWatch.Wait(request, StallLimit, StallBytes, () => LastRequestStalled = true);
    }

    /// <summary>Reports the progress of one running request once per frame.</summary>
    public IEnumerator DownloadProgress(HttpRequest uwr, long nowSize, long totalSize, long fileSize, OnProgressDelegate? onProgress)
    {
        while (!uwr.IsDone)
        {
            var expected = uwr.TotalBytes;
            if (expected > 0) onProgress?.Invoke(nowSize + (long)(uwr.BytesReceived / (double)expected * fileSize), totalSize);
            yield return null;
        }
    }

    /// <summary>Removes cached versions the catalogue no longer lists; true when the record changed (it is then saved).</summary>
    public bool CacheOldDataDelete()
    {
        var removed = 0;
        for (var i = 0; i < m_cachedAssetData.dataList.Count; i++)
        {
            var row = m_cachedAssetData.dataList[i];
            if (m_catalog.rowList.Any(c => c.bundleName == row.bundleName && c.version == row.version)) continue;
            if (!ClearCachedVersion(row.bundleName, row.version)) continue;
            m_cachedAssetData.dataList.RemoveAt(i--);
            removed++;
        }
        if (removed == 0) return false;
        TrySave();
        return true;
    }

    /// <summary>After a catalogue check that found nothing to download, marks the cache as brought up to the catalogue's version.</summary>
    public void CheckCachedAssetDataAdjust()
    {
        if (m_catalog.version.Length == 0 || !CachedAssetDataListExists() || GetDownloadSize() > 0) return;
        if (m_cachedAssetData.lastUpdateVersion == m_catalog.version) return;
        m_cachedAssetData.lastUpdateVersion = m_catalog.version;
        if (!CacheOldDataDelete()) TrySave();
    }

    public bool IsCached(string bundleName, string version) =>
        CacheNames.IsPlain(bundleName) && CacheNames.IsPlain(version) && Files.Exists(GetBundleFilePath(bundleName, version));

    /// <summary>Unloads the pack and deletes its version folder; false when there is none or the names are not plain.</summary>
    public bool ClearCachedVersion(string bundleName, string version)
    {
        if (!CacheNames.IsPlain(bundleName) || !CacheNames.IsPlain(version)) return false;
        var folder = GetBundleVersionPath(bundleName, version);
        if (!Files.DirectoryExists(folder)) return false;
        AssetDataManager.Instance?.Unload(bundleName);
        Files.DeleteDirectory(folder);
        return true;
    }

    /// <summary>Unloads every pack, deletes the whole cache and starts an empty record.</summary>
    public void ClearCache()
    {
        if (m_cachedAssetDataRootPath.Length == 0) return;
        AssetDataManager.Instance?.UnloadAll();
        Files.DeleteDirectory(m_cachedAssetDataRootPath);
        CreateCachedRootDirectory();
        m_cachedAssetData = new CachedAssetData();
        CachedAssetDataListSave();
    }

    /// <summary>
    /// Forgets a cached pack whose file turned out to be missing or broken, so that the next
    /// content check downloads it again.
    /// </summary>
    public void ForgetCachedVersion(string bundleName, string version)
    {
        if (m_cachedAssetData.dataList.RemoveAll(r => r.bundleName == bundleName && r.version == version) > 0) TrySave();
    }

    public string GetBundlePath(string bundleName, string version) => Files.FullPath(CacheFolderName, bundleName);

    public string GetBundleVersionPath(string bundleName, string version) => Files.FullPath(CacheFolderName, bundleName, version);

    public string GetBundleFilePath(string bundleName, string version) => Files.FullPath(CacheFolderName, bundleName, version, bundleName);

    private bool IsRecorded(string bundleName, string version) =>
        m_cachedAssetData.dataList.Any(c => c.bundleName == bundleName && c.version == version);

    /// <summary>Records a downloaded pack; the new version replaces any other recorded version of the same pack.</summary>
    private void Record(CatalogRow row)
    {
        m_cachedAssetData.dataList.RemoveAll(r => r.bundleName == row.bundleName);
        m_cachedAssetData.dataList.Add(new CachedAssetDataRow { bundleName = row.bundleName, groupName = row.groupName, version = row.version });
    }

    private string? PrepareBundleFile(CatalogRow row)
    {
        if (!CacheNames.IsPlain(row.bundleName) || !CacheNames.IsPlain(row.version))
        {
            Log.Error(LogPrefix + $"pack '{row.bundleName}' version '{row.version}' is not a plain name; it is not downloaded");
            return null;
        }
        try
        {
            Files.CreateDirectory(GetBundleVersionPath(row.bundleName, row.version));
            return GetBundleFilePath(row.bundleName, row.version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + $"cannot make the cache folder of {row.bundleName}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether the downloaded file is the pack the catalogue lists: its size, its digest when one is
    /// given, and a pack that opens. A file that is not is deleted, so it is never recorded.
    /// </summary>
    private bool Arrived(CatalogRow row, string file)
    {
        var path = Files.FullPath(file);
        string? problem = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length != row.fileSize) problem = $"{length} bytes arrived, the catalogue lists {row.fileSize}";
            else if (row.sha256.Length > 0 && Sha256Of(path) != row.sha256) problem = "its SHA-256 is not the one the catalogue lists";
            else
            {
                using var stream = new SeekableBitNotStream(File.OpenRead(path));
                Vesk.Platform.Packs.PackArchive.Open(row.bundleName, stream).Dispose();
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem ??= "it does not open as a pack (" + e.Message + ")";
        }
        if (problem is null) return true;
        Log.Error(LogPrefix + $"pack {row.bundleName} {row.version} is refused: {problem}");
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    private static string Sha256Of(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(stream)).ToLowerInvariant();
    }

    private bool TrySave()
    {
        try
        {
            CachedAssetDataListSave();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + $"cannot write the cache record {m_cachedAssetDataCatalogPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Starts a GET; null (logged) when the address is not an http or https one.</summary>
    private HttpRequest? Get(string url, string? file, long maxBytes)
    {
        var runtime = GameRuntime.Running;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return runtime.Services.Http.Get(url, file, TimeSpan.FromSeconds(TIMEOUT), maxBytes);
        Log.Error(LogPrefix + $"'{url}' is not an http or https address; check the resource server settings");
        return null;
    }

    /// <summary>"… パック 150 / 900" → 0.17; null when the answer says nothing of how far it is.</summary>
    public static float? PreparedFraction(string? answer)
    {
        var match = System.Text.RegularExpressions.Regex.Match(answer ?? "", @"(\d+)\s*/\s*(\d+)");
        if (!match.Success || !long.TryParse(match.Groups[1].Value, out var done) || !long.TryParse(match.Groups[2].Value, out var all)
            || all <= 0) return null;
        return Math.Clamp(done / (float)all, 0f, 1f);
    }

    private static bool Succeeded(HttpRequest request)
    {
        if (!request.IsNetworkError && !request.IsHttpError) return true;
        var why = request.IsNetworkError ? request.Error : "HTTP " + request.StatusCode;
        Log.Warning(LogPrefix + $"{request.Url} failed: {why}");
        return false;
    }

    private static IPrivateFiles Files =>
        GameRuntime.Running.Services.Files;
}
