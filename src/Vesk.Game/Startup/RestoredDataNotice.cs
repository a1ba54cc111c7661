using System.Globalization;

namespace VeskProjectCode;

/// <summary>
/// What the hosted backend repaired at start because the player's stored data was damaged, in the
/// player's words; the title shows it once. A game whose data was intact has an empty one.
/// </summary>
public sealed class RestoredDataNotice
{
    public const string Title = "データを復元しました";

    public string Message { get; private init; } = "";

    /// <summary>Whether the title still has to show it.</summary>
    public bool Pending { get; private set; }

    /// <param name="restoredFromUtc">When the copy put back was taken; null when there was none and the data starts empty.</param>
    /// <param name="damagedCopy">Where the damaged file was kept; null when the file was missing.</param>
    public static RestoredDataNotice For(DateTime? restoredFromUtc, string? damagedCopy, TimeZoneInfo zone)
    {
        var why = damagedCopy is null ? "保存データが見つからなかった" : "保存データが破損していた";
        var message = restoredFromUtc is { } taken
            ? why + "ため、" + TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(taken, DateTimeKind.Utc), zone)
                .ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture) + " の時点のデータに戻しました。\nそれ以降の進行は失われています。"
            : (damagedCopy is null ? "保存データが見つからず、" : "保存データが破損していて、") + "戻せるデータがありませんでした。\nデータは新しく始まります。";
        return new RestoredDataNotice { Message = damagedCopy is null ? message : message + "\n破損したファイル: " + damagedCopy, Pending = true };
    }

    /// <summary>Marks it shown; returns whether it still had to be.</summary>
    public bool Take()
    {
        var pending = Pending;
        Pending = false;
        return pending;
    }
}
