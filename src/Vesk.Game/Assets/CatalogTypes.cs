using System.Collections;

namespace Vesk.Common.AssetManagement;

/// <summary>Resource-server environments.</summary>
public enum RESOURCE_SERVER
{
    LOCAL = 0,
    DEVELOP = 1,
    STAGING = 2,
    PRODUCTION = 3,
}

/// <summary>One pack listed in the catalogue.</summary>
public class CatalogRow
{
    public string bundleName = "";
    public string groupName = "";
    public string version = "";
    public long fileSize;

    /// <summary>SHA-256 of the stored pack file in lower-case hex, when the catalogue gives one; empty otherwise.</summary>
    public string sha256 = "";

    public CatalogRow Copy() => new() { bundleName = bundleName, groupName = groupName, version = version, fileSize = fileSize, sha256 = sha256 };
}

/// <summary>The resource server's catalogue of packs.</summary>
public sealed class Catalog
{
    public string version = "";
    public List<CatalogRow> rowList = new();
}

/// <summary>One pack present in the cache.</summary>
public sealed class CachedAssetDataRow
{
    public string bundleName = "";
    public string groupName = "";
    public string version = "";
}

/// <summary>What the cache holds, and the catalogue version it was last brought up to.</summary>
public sealed class CachedAssetData
{
    public string lastUpdateVersion = "";
    public List<CachedAssetDataRow> dataList = new();
}

public delegate void OnCompleteDelegate();

public delegate void OnFailedDelegate();

/// <summary>Bytes done so far and bytes in all.</summary>
public delegate void OnProgressDelegate(long now, long total);

public delegate void OnRetryDelegate(bool fRetry);

/// <summary>The caller's retry question: a routine that asks the player and
/// calls <paramref name="onRetry"/> with the answer before it ends.</summary>
public delegate IEnumerator CoRetry(OnRetryDelegate onRetry);
