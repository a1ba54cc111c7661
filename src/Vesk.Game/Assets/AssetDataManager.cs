using System.Collections;
using Vesk.Platform;
using Vesk.Platform.Packs;

namespace Vesk.Common.AssetManagement;

/// <summary>One loaded pack: its cache record values, the open pack and the open file under it.</summary>
public sealed class AssetData : CatalogRow
{
    /// <summary>Objects already made from the pack, by asset name and kind; they go with the pack.</summary>
    internal readonly Dictionary<(string Name, Type Kind), object> loaded = new();

    public PackArchive? assetBundle;
    public SeekableBitNotStream? fileStream;
}

/// <summary>
/// Opens cached packs and hands out named assets from them. A pack is opened from the cache only
/// (it must be in the download manager's cache record), read lazily through the byte-inverting
/// stream over its file, and keeps that file open until it is unloaded. One instance, kept across scenes.
/// </summary>
public sealed class AssetDataManager : SingletonComponent<AssetDataManager>, IPackAssetSource
{
    private const string LogPrefix = "[AssetDataManager]: ";

    private readonly List<AssetData> m_assetDataList = new();

    public List<AssetData> assetDataList => m_assetDataList;

    protected override void Start()
    {
        if (!CheckInstance()) return;
        if (GameObject.Parent is null) GameObject.KeepAcrossScenes();
        // templates built from a pack name the pack's models and controllers; the platform finds them here
        GameRuntime.Running.Packs.Add(this);
    }

    protected override void OnDestroy()
    {
        GameRuntime.Running.Packs.Remove(this);
        UnloadAll();
    }

    T? IPackAssetSource.Find<T>(string name) where T : class => LoadAsset<T>(name);

    /// <summary>
    /// Loads a cached pack; true when it is loaded (also when it already was). A pack that is not
    /// in the cache record, or whose file is missing or not a pack, is not loaded: the failure is
    /// logged and the pack is dropped from the cache record so that it is downloaded again.
    /// </summary>
    public bool LoadBundle(string bundleName)
    {
        var row = FindCachedRow(bundleName);
        if (row is null) return false;
        if (IsLoaded(bundleName)) return true;
        var stream = OpenCachedFile(row);
        if (stream is null) return false;
        PackArchive? pack;
        try
        {
            pack = PackArchive.Open(bundleName, stream);
        }
        catch (InvalidDataException e)
        {
            pack = null;
            Log.Error(LogPrefix + $"{bundleName} is not a valid pack: {e.Message}");
        }
        return Keep(row, stream, pack);
    }

    /// <summary>Loads a cached pack, reading its index off the frame thread; <paramref name="action"/> receives the outcome.</summary>
    public IEnumerator LoadBundleAsync(string bundleName, Action<bool>? action)
    {
        var matched = false;
        foreach (var row in CachedRows(bundleName))
        {
            matched = true;
            if (IsLoaded(bundleName))
            {
                if (action is null) continue;
                action(true);
                yield break;
            }
            var stream = OpenCachedFile(row);
            if (stream is null)
            {
                if (action is null) continue;
                action(false);
                yield break;
            }
            var opening = Task.Run(() => PackArchive.Open(bundleName, stream));
            yield return new WaitUntil(() => opening.IsCompleted);
            if (opening.IsFaulted) Log.Error(LogPrefix + $"{bundleName} is not a valid pack: {opening.Exception?.GetBaseException().Message}");
            // Another load of the same pack may have finished while this one waited.
            var loaded = IsLoaded(bundleName) ? Discard(stream, opening) : Keep(row, stream, opening.IsCompletedSuccessfully ? opening.Result : null);
            if (action is null) continue;
            action(loaded);
            yield break;
        }
        if (!matched) action?.Invoke(false);
    }

    public T? LoadAsset<T>(string fileName) where T : class => LoadAsset<T>(fileName, null, null);

    public T? LoadAssetFromBundle<T>(string fileName, string? bundleName) where T : class => LoadAsset<T>(fileName, bundleName, null);

    public T? LoadAssetFromGroup<T>(string fileName, string? groupName) where T : class => LoadAsset<T>(fileName, null, groupName);

    /// <summary>The first asset of that name and kind in the loaded packs (in load
    /// order) that pass the pack and group filters; null when none has it.</summary>
    public T? LoadAsset<T>(string fileName, string? bundleName, string? groupName) where T : class
    {
        foreach (var entry in Candidates(bundleName, groupName))
        {
            var asset = LoadFrom<T>(entry, fileName);
            if (asset is not null) return asset;
        }
        return null;
    }

    public IEnumerator LoadAssetAsync<T>(string fileName, Action<T> action) where T : class =>
        LoadAssetAsync(fileName, null, null, action);

    public IEnumerator LoadAssetFromBundleAsync<T>(string fileName, string? bundleName, Action<T> action) where T : class =>
        LoadAssetAsync(fileName, bundleName, null, action);

    public IEnumerator LoadAssetFromGroupAsync<T>(string fileName, string? groupName, Action<T> action) where T : class =>
        LoadAssetAsync(fileName, null, groupName, action);

    /// <summary>Looks in one candidate pack per frame; <paramref name="action"/> is called only when the asset is found.</summary>
    public IEnumerator LoadAssetAsync<T>(string fileName, string? bundleName, string? groupName, Action<T> action) where T : class
    {
        foreach (var entry in Candidates(bundleName, groupName).ToArray())
        {
            yield return null;
            if (entry.assetBundle is null) continue;
            var asset = LoadFrom<T>(entry, fileName);
            if (asset is null) continue;
            action(asset);
            yield break;
        }
    }

    /// <summary>Unloads the pack of that name, with everything made from it, and closes its file.</summary>
    public void Unload(string bundleName)
    {
        var entry = m_assetDataList.FirstOrDefault(e => e.assetBundle is not null && e.bundleName == bundleName);
        if (entry is null) return;
        Close(entry);
        m_assetDataList.Remove(entry);
    }

    /// <summary>Unloads every loaded pack whose name contains <paramref name="groupName"/>.</summary>
    public void UnloadFromGroup(string groupName)
    {
        foreach (var entry in m_assetDataList.Where(e => e.assetBundle is not null && e.bundleName.Contains(groupName, StringComparison.Ordinal))
            .ToArray())
        {
            Close(entry);
            m_assetDataList.Remove(entry);
        }
    }

    public void UnloadAll()
    {
        foreach (var entry in m_assetDataList) Close(entry);
        m_assetDataList.Clear();
    }

    private static IEnumerable<CachedAssetDataRow> CachedRows(string bundleName) =>
        AssetDownloadManager.Instance?.cachedAssetData.dataList.Where(r => r.bundleName == bundleName).ToArray() ?? [];

    private static CachedAssetDataRow? FindCachedRow(string bundleName)
    {
        var downloads = AssetDownloadManager.Instance;
        if (downloads is null)
        {
            Log.Error(LogPrefix + $"cannot load {bundleName}: there is no download manager with a cache record");
            return null;
        }
        return downloads.cachedAssetData.dataList.FirstOrDefault(r => r.bundleName == bundleName);
    }

    private bool IsLoaded(string bundleName) => m_assetDataList.Any(e => e.bundleName == bundleName);

    private IEnumerable<AssetData> Candidates(string? bundleName, string? groupName) =>
        m_assetDataList.Where(e =>
            (bundleName is null || e.bundleName == bundleName)
            && (string.IsNullOrEmpty(groupName) || e.groupName == groupName)
            && e.assetBundle is not null);

    private static SeekableBitNotStream? OpenCachedFile(CachedAssetDataRow row)
    {
        var downloads = AssetDownloadManager.Instance!;
        var files = GameRuntime.Running.Services.Files;
        var path = downloads.GetBundleFilePath(row.bundleName, row.version);
        try
        {
            return new SeekableBitNotStream(files.OpenRead(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogPrefix + $"cannot open the cached pack {row.bundleName} ({path}): {e.Message}; it will be downloaded again");
            downloads.ForgetCachedVersion(row.bundleName, row.version);
            return null;
        }
    }

    private bool Keep(CachedAssetDataRow row, SeekableBitNotStream stream, PackArchive? pack)
    {
        if (pack is null)
        {
            stream.Dispose();
            AssetDownloadManager.Instance?.ForgetCachedVersion(row.bundleName, row.version);
            return false;
        }
        m_assetDataList.Add(new AssetData
        {
            bundleName = row.bundleName,
            groupName = row.groupName,
            version = row.version,
            assetBundle = pack,
            fileStream = stream,
        });
        return true;
    }

    private static bool Discard(SeekableBitNotStream stream, Task<PackArchive> opening)
    {
        if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
        stream.Dispose();
        return true;
    }

    private static T? LoadFrom<T>(AssetData entry, string fileName) where T : class
    {
        var key = (fileName.ToLowerInvariant(), typeof(T));
        if (entry.loaded.TryGetValue(key, out var cached)) return (T)cached;
        if (PackAssetKinds.EntryKindOf(typeof(T)) is not { } kind)
        {
            Log.Error(LogPrefix + $"packs hold no assets of kind {typeof(T).Name}");
            return null;
        }
        T? asset;
        try
        {
            var bytes = entry.assetBundle!.Read(fileName, kind, out var extension);
            if (bytes is null) return null;
            asset = PackAssetKinds.Decode<T>(fileName, extension, bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or Vesk.Platform.Data.SceneFileException)
        {
            Log.Error(LogPrefix + $"{fileName} in {entry.bundleName} cannot be read: {e.Message}");
            return null;
        }
        if (asset is null)
        {
            Log.Error(LogPrefix + $"{fileName} in {entry.bundleName} is not a readable {typeof(T).Name}");
            return null;
        }
        entry.loaded[key] = asset;
        return asset;
    }

    private static void Close(AssetData entry)
    {
        entry.loaded.Clear();
        entry.assetBundle?.Dispose();
        entry.assetBundle = null;
        entry.fileStream?.Dispose();
        entry.fileStream = null;
    }
}
