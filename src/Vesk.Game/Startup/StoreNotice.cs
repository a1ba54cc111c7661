namespace VeskProjectCode;

/// <summary>The hosted server refused to start because the player's data could not be opened; nothing was changed.</summary>
public static class StoreNotice
{
    public const string Title = "サーバーを起動できません";

    public static string Message(string databasePath, bool diskFull) =>
        (diskFull
            ? "ディスクの空き容量が足りないため、保存データを開けません。\n空き容量を増やしてから、もう一度起動してください。"
            : "保存データを開けません。\nファイルやフォルダの権限と状態を確かめてから、もう一度起動してください。")
        + "\n保存データには手を加えていません。\n(" + databasePath + ")";
}
