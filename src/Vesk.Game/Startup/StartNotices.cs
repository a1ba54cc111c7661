namespace VeskProjectCode;

/// <summary>
/// What the start found that the player should know of before playing (a settings file left out, the server that
/// could not start, settings forgotten), each shown once on the title as a notice, in the order they were found.
/// </summary>
public sealed class StartNotices
{
    private readonly Queue<(string Title, string Message)> pending = new();

    public int Count => pending.Count;

    public void Add(string title, string message) => pending.Enqueue((title, message));

    /// <summary>The next notice still to show, taken off the list; false when all were shown.</summary>
    public bool TryTake(out string title, out string message)
    {
        var any = pending.TryDequeue(out var next);
        (title, message) = next;
        return any;
    }

    /// <summary>The player's settings file could not be read: the game runs on the defaults.</summary>
    public void SettingsFileIgnored(string fileName, string playerReason, string path) =>
        Add("設定ファイルを読み込めません", $"{fileName} を読み込めなかったため、初期設定で起動しました。\n{playerReason}\n({path})");

    /// <summary>The stored preferences were damaged: settings and consent start over, the account is untouched.</summary>
    public void PreferencesDamaged(string damagedCopy) =>
        Add("設定を読み込めませんでした", "保存された設定が壊れていたため、音量などの設定を初期状態に戻しました。\n"
            + "利用規約への同意をもう一度お願いします。\nアカウントとプレイデータはそのままです。\n壊れたファイル: " + damagedCopy);
}
