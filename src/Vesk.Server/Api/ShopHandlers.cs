/*
 * Lists the shops and their products and books purchases. A shop id is matched against the coin
 * shops in the rules first, and only then read as an album shop id through AlbumEpisode. Buying
 * loads the player and the item counts, lets BuyWithCoinAsync or BuyFromAlbumAsync check and
 * change them in memory, stores a receipt, and then writes the player row and answers from the
 * same objects. The receipt of the last purchase lets a repeated request be answered without a
 * second charge.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>The coin shops (GP, LP, HP, AR packages) and one album shop per opened episode.</summary>
public sealed class ShopHandlers(GameRules rules, ItemCatalog catalog, PlayerStore store, PlayerLogic logic, GameClock clock, Schedule schedule,
    ILogger<ShopHandlers> logger)
{
    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/shop/openlist/", false, OpenListAsync),
        new("/shop/itemlist/", false, ItemListAsync),
        new("/shop/buy/", true, BuyAsync),
    ];

    const string AlbumShopType = "5";

    /// <summary>The episode of an album shop id, or 0 when the id is no album shop.</summary>
    int AlbumEpisode(long shopId)
    {
        // Album shop ids run upwards from FirstId, one per episode: with a FirstId of 100, id 100
        // gives episode 1 and id 102 gives episode 3. The sum is done in long and checked against
        // EpisodeCount before the cast, so the cast loses nothing.
        var k = shopId - rules.Shops.AlbumShops.FirstId + 1;
        return k >= 1 && k <= catalog.EpisodeCount ? (int)k : 0;
    }

    public IEnumerable<ShopRecord> OpenShops(DateTime now)
    {
        foreach (var s in rules.Shops.CoinShops)
            yield return new ShopRecord(PlayerLogic.Text(s.Id), s.Name, PlayerLogic.Text((int)s.Kind), "0");
        // The id built here must stay the inverse of AlbumEpisode. The last field counts episodes
        // from 0, so episode 1 carries "0", as the coin shops do.
        for (var k = 1; k <= catalog.EpisodeCount; k++)
            if (schedule.AlbumShopOpen(k, now))
                yield return new ShopRecord(PlayerLogic.Text(rules.Shops.AlbumShops.FirstId + k - 1),
                    rules.Shops.AlbumShops.NameFormat.Replace("{k}", PlayerLogic.Text(k)), AlbumShopType, PlayerLogic.Text(k - 1));
    }

    Task<ApiResponse> OpenListAsync(ApiCall call)
    {
        // The schedule compares DateTime values in the game clock's local time, so call.Now is
        // converted first.
        var list = OpenShops(clock.Local(call.Now)).ToList();
        return Task.FromResult(new ApiResponse { Count = PlayerLogic.Text(list.Count), Shop = list });
    }

    async Task<ApiResponse> ItemListAsync(ApiCall call)
    {
        var shopId = call.Body.IntText("shopid", 0, int.MaxValue);
        var coin = rules.Shops.CoinShops.FirstOrDefault(s => s.Id == shopId);
        if (coin is not null)
        {
            // AR products send their package's catalog index plus one in the field where the other
            // shops send an amount. An AR product in the rules must therefore name a package, or
            // Value throws.
            var rows = coin.Products.Select(p => new ShopItemRecord(p.Id, PlayerLogic.Text(p.Price),
                PlayerLogic.Text(coin.Kind == CoinShopKind.AR ? PackageIndex(p.Package!.Value) + 1 : p.Amount), "", p.Name)).ToList();
            return new ApiResponse { Count = PlayerLogic.Text(rows.Count), ShopItem = rows, Ep = "0" };
        }
        var episode = AlbumEpisode(shopId);
        // AlbumEpisode gives 0 for an id that is no album shop, so unknown ids and episodes not
        // yet open get the same error.
        if (episode == 0 || !schedule.AlbumShopOpen(episode, clock.Local(call.Now))) throw new ApiException(ErrorCode.ShopOpen, "shop not open");
        await AccountHandlers.RequirePlayer(store, call, false);
        // Exchange points are kept as an item count, one item per episode, under the catalog index
        // plus one.
        var ep = await store.ItemCountAsync(call.Session, call.Sub, ItemCatalog.EpIndex(episode) + 1);
        var goods = catalog.AlbumGoods(episode).Select(g => new ShopItemRecord(PlayerLogic.Text(g.ServerId), PlayerLogic.Text(g.BuyEp),
            PlayerLogic.Text(g.ServerId), "", g.ViewName)).ToList();
        return new ApiResponse { Count = PlayerLogic.Text(goods.Count), ShopItem = goods, Ep = PlayerLogic.Text(ep) };
    }

    static int PackageIndex(ArPackage p) => p switch
    {
        ArPackage.Standard => ItemCatalog.StandardPackageIndex,
        ArPackage.Full => ItemCatalog.FullPackageIndex,
        _ => ItemCatalog.UpgradeIndex,
    };

    async Task<ApiResponse> BuyAsync(ApiCall call)
    {
        var shopId = call.Body.IntText("shopid", 0, int.MaxValue);
        var productId = call.Body.String("productid", 32);
        // The client's coin counts never decide a purchase; they only recognise a resent one.
        var seenTc = call.Body.Number("tc", long.MinValue, long.MaxValue);
        var seenFtc = call.Body.Number("ftc", long.MinValue, long.MaxValue);

        // The read is handed to RequirePlayerWithItems, and its First is looked at only after that
        // call; keep this order.
        var receipt = PlayerStore.ShopReceiptRead(call.Sub);
        var (player, items) = await AccountHandlers.RequirePlayerWithItems(store, call, receipt);
        // Runs before the purchase so that the LP limit check and the LpUpdate test in
        // BuyWithCoinAsync work on its result.
        logic.RecoverLives(player, call.Now);
        var coin = rules.Shops.CoinShops.FirstOrDefault(s => s.Id == shopId);
        var episode = coin is null ? AlbumEpisode(shopId) : 0;
        var epId = episode > 0 ? ItemCatalog.EpIndex(episode) + 1 : 0;
        var response = new ApiResponse();
        var last = receipt.First;
        if (last is not null && IsResend(last, shopId, productId, seenTc, seenFtc, player, items.GetValueOrDefault(epId)))
        {
            logger.LogInformation("[API] /shop/buy/ shop {Shop} product {Product} sent again: answered as the purchase booked at {At}, not charged",
                shopId, productId, clock.Format(last.BookedAt));
        }
        else
        {
            // Both methods throw when a purchase is refused, so no receipt is stored for it.
            if (coin is not null) await BuyWithCoinAsync(coin, productId, player, items, call);
            else await BuyFromAlbumAsync(shopId, productId, player, items, call);
            // Pairs the coin counts the client sent with the balances left after the purchase.
            // With 100 free coins and a price of 30 the receipt holds 70; the same body sent again
            // finds 70 and is a resend, but if the balance has become 90 since, it is handled as a
            // new purchase.
            await store.SaveShopReceiptAsync(call.Session, call.Sub,
                new ShopReceipt(shopId, productId, seenTc, seenFtc, player.PaidTc, player.FreeTc, items.GetValueOrDefault(epId), call.Now));
        }
        if (epId > 0) response.Ep = PlayerLogic.Text(items.GetValueOrDefault(epId));
        // Written for a resend too, since RecoverLives has already run on this row.
        await store.UpdateAsync(call.Session, player);
        response.User = logic.UserRecord(player, items);
        return response;
    }

    /// <summary>
    /// The same body as the last booked purchase, while nothing that purchase paid with has changed since: the client
    /// resent it because the answer was lost. A later purchase differs in its product or in the coin counts, since the
    /// client spends what it paid before it buys again (and an album goods item is bought once).
    /// </summary>
    static bool IsResend(ShopReceipt last, long shopId, string productId, long seenTc, long seenFtc, PlayerRow player, long ep) =>
        last.ShopId == shopId && last.ProductId == productId && last.SeenTc == seenTc && last.SeenFtc == seenFtc &&
        last.PaidTc == player.PaidTc && last.FreeTc == player.FreeTc && last.Ep == ep;

    async Task BuyWithCoinAsync(CoinShop shop, string productId, PlayerRow player, Dictionary<int, long> items, ApiCall call)
    {
        var product = shop.Products.FirstOrDefault(p => p.Id == productId) ?? throw new ApiException(ErrorCode.PostData, "unknown product");
        var limits = rules.Limits;
        switch (shop.Kind)
        {
            // The sum is made in 64 bits so that it cannot wrap around. Reaching the limit exactly
            // is allowed: with a limit of 999, 990 plus 9 passes and 990 plus 10 is refused.
            case CoinShopKind.GP when (long)player.Gp + product.Amount > limits.Gp: throw new ApiException(ErrorCode.UserMaxGp, "GP limit");
            case CoinShopKind.LP when (long)player.Lp + product.Amount > limits.Lp: throw new ApiException(ErrorCode.UserMaxLp, "LP limit");
            case CoinShopKind.HP when (long)player.Hp + product.Amount > limits.Hp: throw new ApiException(ErrorCode.UserMaxHp, "HP limit");
            case CoinShopKind.AR: CheckPackage(product.Package!.Value, items); break;
        }
        if ((long)player.FreeTc + player.PaidTc < product.Price) throw new ApiException(ErrorCode.ShopTcShortage, "not enough coin");
        // Free coin is spent first, the rest comes from the paid coin.
        var fromFree = Math.Min(player.FreeTc, product.Price);
        // With 30 free, 100 paid and a price of 50, fromFree is 30, leaving 0 free and 80 paid.
        // The shortage check above keeps the paid coin from going below zero.
        player.FreeTc -= fromFree;
        player.PaidTc -= product.Price - fromFree;
        switch (shop.Kind)
        {
            case CoinShopKind.GP: player.Gp += product.Amount; break;
            case CoinShopKind.LP: player.Lp += product.Amount; break;
            case CoinShopKind.HP: player.Hp += product.Amount; break;
            case CoinShopKind.AR:
                await logic.GrantGoodsAsync(store, call.Session, player, items,
                PackageIndex(product.Package!.Value), call.Now); break;
        }
        // Tests the lives after the purchase and applies to every coin shop, not just LP: with
        // RecoverUpTo at 5, 3 lives plus 2 bought moves LpUpdate to now.
        if (player.Lp >= rules.Lives.RecoverUpTo) player.LpUpdate = call.Now;
    }

    /// <summary>The standard and full packages are bought once; owners of the standard package take the upgrade instead of the full one.</summary>
    static void CheckPackage(ArPackage package, Dictionary<int, long> items)
    {
        var standard = PlayerLogic.Owns(items, ItemCatalog.StandardPackageIndex);
        var full = PlayerLogic.Owns(items, ItemCatalog.FullPackageIndex);
        var upgrade = PlayerLogic.Owns(items, ItemCatalog.UpgradeIndex);
        // The order of the cases decides the error: a player who owns both standard and full and
        // asks for full is told it is already owned, not to upgrade.
        switch (package)
        {
            case ArPackage.Standard when standard:
            case ArPackage.Full when full:
            case ArPackage.Upgrade when upgrade:
                throw new ApiException(ErrorCode.ShopItemHave, "package already owned");
            case ArPackage.Full when standard:
                throw new ApiException(ErrorCode.ShopAr, "the standard package is upgraded, not bought again");
            case ArPackage.Upgrade when !standard:
                throw new ApiException(ErrorCode.ShopAr, "the upgrade needs the standard package");
        }
    }

    /// <summary>Buys one goods item of an album shop for its episode's exchange points.</summary>
    async Task BuyFromAlbumAsync(long shopId, string productId, PlayerRow player, Dictionary<int, long> items, ApiCall call)
    {
        var episode = AlbumEpisode(shopId);
        if (episode == 0 || !schedule.AlbumShopOpen(episode, clock.Local(call.Now))) throw new ApiException(ErrorCode.ShopOpen, "shop not open");
        if (!RequestBody.TryCanonicalInt(productId, out var serverId)) throw new ApiException(ErrorCode.PostData, "unknown product");
        var goods = catalog.ByServerId(serverId);
        // The goods must belong to this episode's pack, so one episode's points cannot pay for
        // another's goods, and a BuyEp of zero or less means not for sale here.
        if (goods is null || goods.Pack != ItemCatalog.PackBit(episode)
            || goods.BuyEp <= 0) throw new ApiException(ErrorCode.PostData, "unknown product");
        if (PlayerLogic.Owns(items, goods.Index)) throw new ApiException(ErrorCode.ShopItemHave, "goods already owned");
        var epId = ItemCatalog.EpIndex(episode) + 1;
        var ep = items.GetValueOrDefault(epId);
        if (ep < goods.BuyEp) throw new ApiException(ErrorCode.ShopEpShortage, "not enough EP");
        // The count is changed in the dictionary as well as in the store, because BuyAsync takes
        // the receipt's and the answer's exchange points from the dictionary.
        items[epId] = ep - goods.BuyEp;
        await store.SetItemAsync(call.Session, player.Sub, epId, ep - goods.BuyEp, call.Now);
        await logic.GrantGoodsAsync(store, call.Session, player, items, goods.Index, call.Now);
    }
}
