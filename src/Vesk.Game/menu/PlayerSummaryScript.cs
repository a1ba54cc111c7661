/*
 * Composes the player's name and counts once in Start, from SaveData and its inventory, and writes
 * them to two text objects below this one. Nothing refreshes them afterwards, so the player state
 * has to be filled before Start runs.
 */
using System.Text;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The menu scene's stand-in until the menu screens exist: shows the registered name and the
/// counts of the player state that the title's log-in filled ("NameText" and "CountsText").
/// </summary>
public sealed class PlayerSummaryScript : Component
{
    protected override void Start()
    {
        var save = SaveData.Instance;
        var inventory = save.items.inventory;
        SetText("NameText", save.userID + " さん");
        // Coins are shown as one sum of both kinds: 100 CompTC and 50 FreeTC appear as 150.
        var counts = new StringBuilder()
            .Append("ライフ (LP)　").Append(inventory.getNow(ItemName.LP)).Append(" / ").Append(save.LP_RecoverMax).Append('\n')
            .Append("アメロコイン (TC)　").Append(inventory.getNow(ItemName.CompTC) + inventory.getNow(ItemName.FreeTC)).Append('\n')
            .Append("ガチャポイント (GP)　").Append(inventory.getNow(ItemName.GP)).Append('\n')
            .Append("幸せポイント (HP)　").Append(inventory.getNow(ItemName.HP)).Append('\n')
            .Append("開催中のガチャ　").Append(save.gachas.list.Count).Append('\n')
            .Append("オープン中のショップ　").Append(save.shops.list.Count).Append('\n')
            .Append("所持アイテム　").Append(OwnedGoods(inventory)).Append('\n')
            .Append("無料ガチャ　").Append(save.freegacha ? "あり" : "本日終了");
        SetText("CountsText", counts.ToString());
    }

    /// <summary>
    /// Counts kinds, not pieces: three of one item and none of another give 1. ItemNames.Count is
    /// the exclusive upper bound.
    /// </summary>
    private static int OwnedGoods(Inventory inventory)
    {
        var owned = 0;
        for (var v = ItemNames.FirstGoods; v < ItemNames.Count; v++)
            if (inventory.getNow((ItemName)v) > 0) owned++;
        return owned;
    }

    /// <summary>
    /// A missing text object is logged and skipped, so the other text is still filled.
    /// </summary>
    private void SetText(string path, string value)
    {
        var text = GameObject.Find(path)?.GetComponent<Text>();
        if (text is null) Log.Error("[PlayerSummaryScript]: no text at " + GameObject.Path + "/" + path);
        else text.Value = value;
    }
}
