/*
 * Defines the JSON answer of the game API: one envelope, ApiResponse, and the records nested in
 * it. A handler fills the members its path needs, and GameApi serializes the envelope through
 * ApiJsonContext, which leaves out null members. The JsonPropertyName texts are what the client
 * reads, so C# members can be renamed freely but those texts cannot. Error also steers the server,
 * since GameApi commits the transaction only while it equals ErrorCode.Success.
 */
using System.Text.Json.Serialization;

namespace Vesk.Server.Api;

/// <summary>The one record every game API path answers with; members a path does not fill are left out. Every scalar is text.</summary>
public sealed class ApiResponse
{
    /// <summary>
    /// Starts as success, so a handler that sets nothing here has its transaction committed.
    /// </summary>
    [JsonPropertyName("error")] public string Error { get; set; } = ErrorCode.Success;
    /// <summary>
    /// "1" while a broadcast bonus runs, otherwise "0". The wire name keeps its capitals, unlike
    /// its neighbours.
    /// </summary>
    [JsonPropertyName("OnAirBuff")] public string? OnAirBuff { get; set; }
    [JsonPropertyName("happylevel")] public string? HappyLevel { get; set; }
    /// <summary>
    /// Start and End are game local times as "yyyy-MM-dd HH:mm:ss", or the literal text "empty
    /// string" when no bonus runs.
    /// </summary>
    [JsonPropertyName("start")] public string? Start { get; set; }
    [JsonPropertyName("end")] public string? End { get; set; }
    /// <summary>
    /// The length of the list sent with it, gacha or inventory, as decimal text.
    /// </summary>
    [JsonPropertyName("count")] public string? Count { get; set; }
    [JsonPropertyName("ep")] public string? Ep { get; set; }
    /// <summary>
    /// Server ids of the drawn goods in draw order; goods drawn twice appear twice.
    /// </summary>
    [JsonPropertyName("rot")] public List<string>? Rot { get; set; }
    /// <summary>
    /// Rates of the happiness level that the same draw used.
    /// </summary>
    [JsonPropertyName("rate")] public RateRecord? Rate { get; set; }
    [JsonPropertyName("user")] public UserRecord? User { get; set; }
    [JsonPropertyName("rps")] public RpsRecord? Rps { get; set; }
    [JsonPropertyName("reward")] public RewardRecord? Reward { get; set; }
    [JsonPropertyName("gacha")] public List<GachaRecord>? Gacha { get; set; }
    /// <summary>
    /// An empty list is still written, as [], because only null is left out; a player without goods
    /// gets count "0" and an empty array.
    /// </summary>
    [JsonPropertyName("inventory")] public List<InventoryRecord>? Inventory { get; set; }
    [JsonPropertyName("shop")] public List<ShopRecord>? Shop { get; set; }
    [JsonPropertyName("shopItem")] public List<ShopItemRecord>? ShopItem { get; set; }
    [JsonPropertyName("mail")] public List<MailRecord>? Mail { get; set; }
    [JsonPropertyName("received")] public List<ItemCountRecord>? Received { get; set; }
    [JsonPropertyName("transfer")] public TransferRecord? Transfer { get; set; }
    [JsonPropertyName("transfer_file")] public TransferFileRecord? TransferFile { get; set; }

    /// <summary>
    /// Sets the code alone, so code "100" goes out as {"error":"100"}. A writing handler that
    /// returns this, instead of throwing, also leaves its transaction uncommitted.
    /// </summary>
    public static ApiResponse Fail(string code) => new() { Error = code };
}

/// <summary>
/// The members are positional and all strings, so two swapped arguments compile and send wrong
/// data; keep callers in step with this order. The "property:" target puts the wire name on the
/// generated property, where the serializer looks for it.
/// </summary>
public sealed record UserRecord(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("lp")] string Lp,
    [property: JsonPropertyName("lp_update_date")] string LpUpdateDate,
    [property: JsonPropertyName("tc")] string Tc,
    [property: JsonPropertyName("ftc")] string Ftc,
    [property: JsonPropertyName("gp")] string Gp,
    [property: JsonPropertyName("gacha_date")] string GachaDate,
    [property: JsonPropertyName("free_gacha_date")] string FreeGachaDate,
    [property: JsonPropertyName("hp")] string Hp,
    [property: JsonPropertyName("hl")] string Hl,
    [property: JsonPropertyName("hl_end_datetime")] string HlEndDatetime,
    [property: JsonPropertyName("lastlogin")] string LastLogin,
    [property: JsonPropertyName("inventory_count")] string InventoryCount,
    [property: JsonPropertyName("ar")] string Ar);

/// <summary>
/// Reward is plain text here, while the envelope's own "reward" member is a RewardRecord object.
/// </summary>
public sealed record RpsRecord(
    [property: JsonPropertyName("datetime")] string Datetime,
    [property: JsonPropertyName("victory_count")] string VictoryCount,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("cpu_hand")] string CpuHand,
    [property: JsonPropertyName("user_hand")] string UserHand,
    [property: JsonPropertyName("reward")] string Reward);

/// <summary>
/// Reuses the wire names hp, gp and ar of UserRecord; they don't collide because each record is
/// nested under its own member.
/// </summary>
public sealed record RewardRecord(
    [property: JsonPropertyName("hp")] string Hp,
    [property: JsonPropertyName("gp")] string Gp,
    [property: JsonPropertyName("ar")] string Ar);

/// <summary>
/// Runs from grade 5 down to 1 and then the special grade. DrawAsync passes its values by position
/// in this order.
/// </summary>
public sealed record RateRecord(
    [property: JsonPropertyName("grade5")] string Grade5,
    [property: JsonPropertyName("grade4")] string Grade4,
    [property: JsonPropertyName("grade3")] string Grade3,
    [property: JsonPropertyName("grade2")] string Grade2,
    [property: JsonPropertyName("grade1")] string Grade1,
    [property: JsonPropertyName("grade_special")] string GradeSpecial);

/// <summary>
/// Id is the episode counted from 1 and GachaId the same episode counted from 0: episode 3 has id
/// "3" and gachaid "2". The draw request names the gachaid.
/// </summary>
public sealed record GachaRecord(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("gachaid")] string GachaId,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("start_date")] string StartDate,
    [property: JsonPropertyName("end_date")] string EndDate);

/// <summary>
/// Datetime comes from GameClock.Format, which turns the stored UTC milliseconds into game local
/// time and gives "empty string" for zero or less.
/// </summary>
public sealed record InventoryRecord(
    [property: JsonPropertyName("itemid")] string ItemId,
    [property: JsonPropertyName("datetime")] string Datetime);

/// <summary>
/// Shops and their products travel as two separate lists of the envelope; ShopItemRecord has no
/// member for a shop's id.
/// </summary>
public sealed record ShopRecord(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("gachaid")] string GachaId);

/// <summary>
/// Both item ids are non-nullable text, and a null in either would drop that member from the JSON.
/// </summary>
public sealed record ShopItemRecord(
    [property: JsonPropertyName("productid")] string ProductId,
    [property: JsonPropertyName("price")] string Price,
    [property: JsonPropertyName("itemid")] string ItemId,
    [property: JsonPropertyName("itemid2")] string ItemId2,
    [property: JsonPropertyName("name")] string Name);

/// <summary>One present in the mailbox; <c>itemid</c> is a server item id, <c>deadline</c> a date-time or "empty string".</summary>
public sealed record MailRecord(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("itemid")] string ItemId,
    [property: JsonPropertyName("num")] string Num,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("datetime")] string Datetime,
    [property: JsonPropertyName("deadline")] string Deadline);

/// <summary>The count a player now holds of an item that a request changed.</summary>
public sealed record ItemCountRecord(
    [property: JsonPropertyName("itemid")] string ItemId,
    [property: JsonPropertyName("num")] string Num);

/// <summary>The player's transfer code and whether a transfer password is set ("1") or not ("0").</summary>
public sealed record TransferRecord(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("password_set")] string PasswordSet);

/// <summary>A sealed transfer file (base64) and the SHA-256 (hex) of the data in it, which finishing the move names.</summary>
public sealed record TransferFileRecord(
    [property: JsonPropertyName("file")] string File,
    [property: JsonPropertyName("digest")] string Digest);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ApiResponse))]
internal sealed partial class ApiJsonContext : JsonSerializerContext;
