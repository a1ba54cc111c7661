using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// One answer of the game server. Every scalar is a JSON string; a member the answer leaves out
/// is null, which is not the same as an empty string. Use <see cref="Parse"/> to read one.
/// </summary>
public sealed class ResponseData
{
    public string? error { get; set; }
    public string? OnAirBuff { get; set; }
    public string? happylevel { get; set; }
    public string? start { get; set; }
    public string? end { get; set; }
    public string? count { get; set; }
    public string? ep { get; set; }
    public List<string>? rot { get; set; }
    public Rep_RateItem? rate { get; set; }
    public Rep_UserData? user { get; set; }
    public Rep_RPSData? rps { get; set; }
    public Rep_RewardData? reward { get; set; }
    public List<Rep_GachaData>? gacha { get; set; }
    public List<Rep_InventoryData>? inventory { get; set; }
    public List<Rep_ShopData>? shop { get; set; }
    public List<Rep_ShopItem>? shopItem { get; set; }
    public List<Rep_MailData>? mail { get; set; }
    public List<Rep_ItemCount>? received { get; set; }
    public Rep_TransferData? transfer { get; set; }
    public Rep_TransferFile? transfer_file { get; set; }

    /// <summary>The server accepted the request.</summary>
    [JsonIgnore]
    public bool IsSuccess => error == "0";

    /// <summary>
    /// Reads one answer. Throws <see cref="ResponseFormatException"/> when the text is not a JSON
    /// object, a member has the wrong JSON type, or a list holds a null entry.
    /// </summary>
    public static ResponseData Parse(string json)
    {
        ResponseData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, ResponseJsonContext.Default.ResponseData);
        }
        catch (JsonException e)
        {
            throw new ResponseFormatException($"Answer is not a valid response record: {e.Message}", e);
        }
        if (data is null) throw new ResponseFormatException("Answer is JSON null, not an object.");
        data.RejectNullEntries();
        return data;
    }

    /// <summary>
    /// The first <see cref="count"/> entries of a list member. Throws when the count is not a
    /// number or exceeds the list (a missing list holds no entries).
    /// </summary>
    public IReadOnlyList<T> Entries<T>(List<T>? list, string member)
    {
        var n = ServerFormat.ParseInt(count, "count");
        var length = list?.Count ?? 0;
        if (n < 0 || n > length)
            throw new ResponseFormatException($"count {n} does not fit the {length} entries of '{member}'.");
        return list is null ? [] : list.GetRange(0, n);
    }

    private void RejectNullEntries()
    {
        Check(rot, "rot");
        Check(gacha, "gacha");
        Check(inventory, "inventory");
        Check(shop, "shop");
        Check(shopItem, "shopItem");
        Check(mail, "mail");
        Check(received, "received");

        static void Check<T>(List<T>? list, string member)
        {
            if (list is null) return;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is null) throw new ResponseFormatException($"'{member}' entry {i} is null.");
        }
    }
}

public sealed class Rep_UserData
{
    public string? name { get; set; }
    public string? lp { get; set; }
    public string? lp_update_date { get; set; }
    public string? tc { get; set; }
    public string? ftc { get; set; }
    public string? gp { get; set; }
    public string? gacha_date { get; set; }
    public string? free_gacha_date { get; set; }
    public string? hp { get; set; }
    public string? hl { get; set; }
    public string? hl_end_datetime { get; set; }
    public string? lastlogin { get; set; }
    public string? inventory_count { get; set; }
    public string? ar { get; set; }
}

public sealed class Rep_RPSData
{
    public string? datetime { get; set; }
    public string? victory_count { get; set; }
    public string? type { get; set; }
    public string? cpu_hand { get; set; }
    public string? user_hand { get; set; }
    public string? reward { get; set; }
}

public sealed class Rep_RewardData
{
    public string? hp { get; set; }
    public string? gp { get; set; }
    public string? ar { get; set; }
}

public sealed class Rep_GachaData
{
    public string? id { get; set; }
    public string? gachaid { get; set; }
    public string? title { get; set; }
    public string? start_date { get; set; }
    public string? end_date { get; set; }
}

public sealed class Rep_InventoryData
{
    public string? itemid { get; set; }
    public string? datetime { get; set; }
}

public sealed class Rep_ShopData
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? type { get; set; }
    public string? gachaid { get; set; }
}

public sealed class Rep_ShopItem
{
    public string? productid { get; set; }
    public string? price { get; set; }
    public string? itemid { get; set; }
    public string? itemid2 { get; set; }
    public string? name { get; set; }
}

/// <summary>One present of the mailbox; <c>itemid</c> is a server item number, <c>deadline</c> a date-time or "empty string".</summary>
public sealed class Rep_MailData
{
    public string? id { get; set; }
    public string? itemid { get; set; }
    public string? num { get; set; }
    public string? title { get; set; }
    public string? text { get; set; }
    public string? datetime { get; set; }
    public string? deadline { get; set; }
}

/// <summary>The count now held of an item a request changed.</summary>
public sealed class Rep_ItemCount
{
    public string? itemid { get; set; }
    public string? num { get; set; }
}

/// <summary>The player's transfer code; <c>password_set</c> is "1" once a transfer password is stored.</summary>
public sealed class Rep_TransferData
{
    public string? code { get; set; }
    public string? password_set { get; set; }
}

/// <summary>A sealed transfer file (base64) and the digest of its data, which finishing the move names.</summary>
public sealed class Rep_TransferFile
{
    public string? file { get; set; }
    public string? digest { get; set; }
}

public sealed class Rep_RateItem
{
    public string? grade5 { get; set; }
    public string? grade4 { get; set; }
    public string? grade3 { get; set; }
    public string? grade2 { get; set; }
    public string? grade1 { get; set; }
    public string? grade_special { get; set; }
}

[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(ResponseData))]
internal sealed partial class ResponseJsonContext : JsonSerializerContext;
