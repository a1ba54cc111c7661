/*
 * Lists the gacha windows and performs draws. A draw request is checked for its count and open
 * window before the player is read locked; then the free draw is used up or GP is taken, Draw
 * picks the goods, and each one is granted or, if already owned, turned into EP. The player row is
 * stored once at the end, so a refusal on the way keeps neither payment nor goods. Wire ids count
 * episodes from 0, while the catalogue and schedule count from 1.
 */
using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>The gacha list and the draw.</summary>
public sealed class GachaHandlers(GameRules rules, ItemCatalog catalog, PlayerStore store, PlayerLogic logic, GameClock clock,
    Schedule schedule, GameRandom random)
{
    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/gacha/openlist/", false, OpenListAsync),
        new("/gacha/rot/", true, DrawAsync),
    ];

    /// <summary>
    /// One record per episode of the catalogue, with windows taken from a single local time so that
    /// the list is consistent. No player is needed.
    /// </summary>
    Task<ApiResponse> OpenListAsync(ApiCall call)
    {
        var now = clock.Local(call.Now);
        var list = Enumerable.Range(1, catalog.EpisodeCount).Select(k =>
        {
            var w = schedule.GachaWindow(k, now);
            return new GachaRecord(PlayerLogic.Text(k), PlayerLogic.Text(k - 1), Title(k), clock.FormatLocal(w.Start), clock.FormatLocal(w.End));
        }).ToList();
        return Task.FromResult(new ApiResponse { Count = PlayerLogic.Text(list.Count), Gacha = list });
    }

    /// <summary>
    /// A format of "Vol. {k}" gives "Vol. 3" for episode 3; a format without {k} is used as it
    /// stands.
    /// </summary>
    public string Title(int episode) => rules.Gacha.TitleFormat.Replace("{k}", PlayerLogic.Text(episode));

    /// <summary>Draws <paramref name="count"/> goods of an episode's pool at the rates of a happiness level.</summary>
    public List<CatalogItem> Draw(int episode, int level, int count)
    {
        var pool = catalog.GachaPool(episode);
        var weights = rules.Gacha.RatesFor(level).AsRarityWeights();
        // A grade with no goods in this pool cannot be drawn; its share goes to the others.
        var byRarity = Enumerable.Range(1, weights.Length).Select(r => pool.Where(i => i.Rarity == r).ToArray()).ToArray();
        // Position i stands for rarity i + 1. With weights 70, 25, 5 and no goods of rarity 2 this
        // gives 70, 0, 5 and a total of 75.
        var usable = weights.Select((w, i) => byRarity[i].Length > 0 ? w : 0).ToArray();
        var total = usable.Sum();
        // Next refuses a bound of zero, so this case is answered with a game error first.
        if (total <= 0) throw new ApiException(ErrorCode.GachaRateData, "no drawable grade");
        var drawn = new List<CatalogItem>(count);
        for (var n = 0; n < count; n++)
        {
            // Walks down the weights. With 70, 0, 5 a roll of 69 stays at rarity 1, while 70
            // leaves 0, passes the empty grade and lands on rarity 3. The roll is below the total,
            // so the walk ends inside the array.
            var roll = random.Next(total);
            var grade = 0;
            while (roll >= usable[grade]) roll -= usable[grade++];
            var goods = byRarity[grade];
            // Goods within a grade are equally likely, and one draw may repeat another.
            drawn.Add(goods[random.Next(goods.Length)]);
        }
        return drawn;
    }

    async Task<ApiResponse> DrawAsync(ApiCall call)
    {
        var gachaId = call.Body.Number("gachaid", 0, int.MaxValue);
        var count = call.Body.Number("rotcount", 0, int.MaxValue);
        var free = call.Body.Number("free", 0, 1) == 1;
        // The value is dropped, but a body whose gp is missing or not an integer is still refused.
        call.Body.Number("gp", long.MinValue, long.MaxValue); // the client's own count; the stored one decides
        // "&&" binds tighter than "||": counts other than 1 and 10 are refused, and so is a free
        // draw of 10.
        if (count is not (1 or 10) || free && count != 1) throw new ApiException(ErrorCode.GachaRotCount, "draw count not offered");

        var episode = (int)gachaId + 1;
        if (!schedule.GachaOpen(episode, clock.Local(call.Now))) throw new ApiException(ErrorCode.GachaOpen, "gacha not open");
        var (player, items) = await AccountHandlers.RequirePlayerWithItems(store, call);
        if (free)
        {
            // Compares dates in the game time zone, so the free draw returns at local midnight,
            // not after 24 hours.
            if (player.FreeGachaDay == clock.Today) throw new ApiException(ErrorCode.GachaFree, "free draw already used today");
            player.FreeGachaDay = clock.Today;
        }
        else
        {
            var cost = count == 1 ? rules.Gacha.SingleCost : rules.Gacha.TenCost;
            if (player.Gp < cost) throw new ApiException(ErrorCode.GachaGp, "not enough GP");
            player.Gp -= cost;
        }

        // Fixed once, so that the draw and the rates in the answer use the same level.
        var level = logic.GachaLevel(player, call.Now);
        var drawn = Draw(episode, level, (int)count);
        foreach (var goods in drawn)
        {
            // Goods already owned are not granted again; they give EP for this episode, or nothing
            // when CnvEp is zero.
            if (PlayerLogic.Owns(items, goods.Index))
            {
                if (goods.CnvEp > 0) await logic.AddEpAsync(store, call.Session, player, items, episode, goods.CnvEp, call.Now);
            }
            else await logic.GrantGoodsAsync(store, call.Session, player, items, goods.Index, call.Now);
        }
        // Set for free and paid draws alike, and stored with the payment by the update below.
        player.LastDraw = call.Now;
        await store.UpdateAsync(call.Session, player);

        var r = rules.Gacha.RatesFor(level);
        return new ApiResponse
        {
            Rot = drawn.Select(g => PlayerLogic.Text(g.ServerId)).ToList(),
            Rate = new RateRecord(PlayerLogic.Text(r.Grade5), PlayerLogic.Text(r.Grade4), PlayerLogic.Text(r.Grade3),
                PlayerLogic.Text(r.Grade2), PlayerLogic.Text(r.Grade1), PlayerLogic.Text(r.GradeSpecial)),
        };
    }
}
