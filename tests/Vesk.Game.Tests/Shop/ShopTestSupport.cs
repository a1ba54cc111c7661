using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Vesk.Game.Tests.Menu;
using Vesk.Platform;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Shop;

/// <summary>
/// The menu's backend with shop rules for the tests: a new player holds 100 free and 200 paid coin, and the
/// first GP product costs 150 coin for 300 GP.
/// </summary>
public sealed class ShopBackend : IDisposable
{
    private readonly string rulesFile = Path.Combine(Path.GetTempPath(), "vesk-shop-rules-" + Guid.NewGuid().ToString("N") + ".json");

    public ShopBackend()
    {
        var rules = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json")))!;
        rules["newPlayer"]!["freeTc"] = 100;
        rules["newPlayer"]!["paidTc"] = 200;
        rules["shops"]!["coinShops"]![0]!["products"]![0]!["price"] = 150;
        File.WriteAllText(rulesFile, rules.ToJsonString());
        Menu = new MenuBackend(new Dictionary<string, string?> { ["Vesk:Game:RulesFile"] = rulesFile });
    }

    public MenuBackend Menu { get; }

    /// <summary>Changes the stored player directly (test set-up only):
    /// <paramref name="sql"/> runs with @user bound to the player's pool name.</summary>
    public void OnServer(string user, string sql)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("@user", user);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Sets an item count of the stored player (server item number: <see cref="ItemName"/> + 1).</summary>
    public void SetServerItem(string user, ItemName item, int count) => OnServer(user,
        $"INSERT INTO player_items (sub, item_id, count, acquired_at) SELECT sub, {(int)item + 1}, {count}, 0 FROM players WHERE username = @user " +
        "ON CONFLICT (sub, item_id) DO UPDATE SET count = excluded.count");

    /// <summary>The stored free coin, paid coin and gacha points of the player.</summary>
    public (int Free, int Paid, int Gp) ServerCoins(string user)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT free_tc, paid_tc, gp FROM players WHERE username = @user";
        cmd.Parameters.AddWithValue("@user", user);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "no stored player " + user);
        return (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(Menu.Server.Folder, "vesk.db"),
            Pooling = false,
            DefaultTimeout = 10
        }.ToString());
        db.Open();
        return db;
    }

    public void Dispose()
    {
        Menu.Dispose();
        File.Delete(rulesFile);
    }
}


/// <summary>The album shops' button pictures, one small pack each.</summary>
public sealed class ShopTestPacks : IMenuTestPacks
{
    public IEnumerable<TestPack> Packs() =>
        Enumerable.Range(1, 12)
            .Select(k => new TestPack($"gc_button_{k:000}", "gacha", [new TestPackFile($"gc_button_{k:000}.png", MenuContent.Png)]));
}

/// <summary>What the shop tests read and tap on a page: rows by their name text, the dialog, the cuts.</summary>
internal static class ShopPage
{
    public const string List = "ShopItemListScreen";
    public const string Rows = List + "/Scroll View/Viewport/Content";
    public const string Album = "ShopAlbunItemScreen";
    public const string Goods = Album + "/GachaItemList/Scroll View/Viewport/Content";
    public const string AlbumButtons = Album + "/GachaSelectMenu/Scroll View/Viewport/Content";

    public static SceneObject Page(this MenuGame menu, string path) => menu.Find("MainMenu/ContentsArea/" + path)!;

    public static List<SceneObject> RowsOf(this MenuGame menu, string parent) =>
        menu.Page(parent).Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    public static string Field(this SceneObject row, string name) => row.Find("ItemInfomation/" + name)!.GetComponent<Text>()!.Value;

    public static SceneObject Row(this MenuGame menu, string parent, string name) => menu.RowsOf(parent).Single(r => r.Field("NameText") == name);

    public static bool Interactable(this SceneObject row) => row.GetComponent<Button>()!.Interactable;

    public static bool Marked(this SceneObject row) => row.Find("DisnableMark")!.ActiveSelf;

    /// <summary>Taps an object where the player would, checking that nothing covers it, and lets the menu settle.</summary>
    public static void TapObject(this MenuGame menu, SceneObject target)
    {
        var hit = menu.Game.Runtime.Events.Raycast(target.CanvasCenter);
        Assert.True(hit == target || IsBelow(hit, target), $"a tap on {target.Path} reaches {hit?.Path ?? "nothing"}");
        menu.Game.TapAt(target.CanvasCenter);
        menu.Game.Step();
        menu.Settle();
    }

    /// <summary>Opens a shop page from the shop index as the player does: footer, then the kind's button.</summary>
    public static void OpenFromIndex(this MenuGame menu, string kindButton)
    {
        if (menu.UIArea.currentPage != PAGE_LIST.SHOP_Default) menu.TapFooter("ShopButton");
        menu.TapPage("ShopScreen/ShopTypeButtons/" + kindButton);
        menu.Settle();
    }

    private static bool IsBelow(SceneObject? hit, SceneObject target)
    {
        for (var o = hit?.Parent; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
