using Vesk.Common.AssetManagement;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>The packs of <paramref name="packs"/> that the cache does not hold (none when all are there).</summary>
    public static List<string> MissingFromCache(IEnumerable<string> packs)
    {
        var cached = AssetDownloadManager.Instance?.cachedAssetData.dataList.Select(r => r.bundleName).ToHashSet() ?? [];
        return packs.Where(p => !cached.Contains(p)).Distinct().ToList();
    }

    /// <summary>
    /// True when the cache holds every pack of <paramref name="packs"/>. Otherwise asks the player
    /// to download them (the download scene returns to <paramref name="back"/>) and returns false,
    /// so the caller shows no broken page.
    /// </summary>
    public bool offerDownload(IEnumerable<string> packs, AssetDownloadScene.BACK_SCENE back)
    {
        var missing = MissingFromCache(packs);
        if (missing.Count == 0) return true;
        Vesk.Platform.Log.Warning("[MenuSceneScript]: packs missing from the cache: " + string.Join(", ", missing));
        cutMng.InterruptCut(new Cut_Dialog("データが不足しています", "この画面に必要なデータがありません。\nダウンロードしますか？",
            () => AssetDownloadScene.Open(GroupsOf(missing), back), null));
        return false;
    }

    /// <summary>An asset not found: expected while its pack is missing (the download is offered), a content fault otherwise.</summary>
    public void ReportMissingAsset(string pack, string what)
    {
        var line = "[MenuSceneScript]: " + what + " is not in the pack " + pack;
        if (missingPacks.Contains(pack)) Vesk.Platform.Log.Warning(line + ", which is missing");
        else Vesk.Platform.Log.Error(line);
    }

    /// <summary>The catalogue groups of the packs; every group when one of them is not in the catalogue.</summary>
    private static List<string> GroupsOf(List<string> packs)
    {
        var rows = AssetDownloadManager.Instance?.catalog.rowList ?? [];
        var groups = new List<string>();
        foreach (var pack in packs)
        {
            var row = rows.FirstOrDefault(r => r?.bundleName == pack);
            if (row is null) return [];
            groups.Add(row.groupName);
        }
        return groups;
    }
}
