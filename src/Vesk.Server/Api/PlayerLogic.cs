using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>Rules that act on a player's holdings: life recovery, happiness level, limits and goods with what they imply.</summary>
public sealed class PlayerLogic(GameRules rules, ItemCatalog catalog, GameClock clock, Schedule schedule)
{
    /// <summary>Credits the lives regained since the recovery period started; at or above the recovery cap the period restarts now.</summary>
    public void RecoverLives(PlayerRow p, long now)
    {
        var cap = rules.Lives.RecoverUpTo;
        var periodMs = rules.Lives.RecoverySeconds * 1000L;
        if (p.Lp < cap && p.LpUpdate > 0 && now > p.LpUpdate)
        {
            var regained = (now - p.LpUpdate) / periodMs;
            if (regained > 0)
            {
                p.Lp = (int)Math.Min(cap, p.Lp + regained);
                p.LpUpdate += regained * periodMs;
            }
        }
        if (p.Lp >= cap || p.LpUpdate <= 0 || p.LpUpdate > now) p.LpUpdate = now;
    }

    public int HappinessLevel(PlayerRow p) => rules.HappinessLevel(p.Hp);

    /// <summary>The happiness level the gacha rates follow now: the player's own running change, the broadcast bonus, or 1.</summary>
    public int GachaLevel(PlayerRow p, long now)
    {
        var level = 1;
        if (p.HlEnd > now) level = Math.Max(level, p.HlLevel);
        if (schedule.BroadcastBonus(clock.Local(now)) is not null) level = Math.Max(level, rules.BroadcastBonus.Level);
        return Math.Clamp(level, 1, rules.MaxHappinessLevel);
    }

    /// <summary>Adds a reward, keeping each count within its limit (a reward is never refused).</summary>
    public void Credit(PlayerRow p, int hp, int gp)
    {
        p.Hp = Math.Clamp(p.Hp + hp, 0, rules.Limits.Hp);
        p.Gp = Math.Clamp(p.Gp + gp, 0, rules.Limits.Gp);
    }

    public static string ArStatus(IReadOnlyDictionary<int, long> items) =>
        Owns(items, ItemCatalog.FullPackageIndex) ? "2" : Owns(items, ItemCatalog.StandardPackageIndex) ? "1" : "0";

    public static bool Owns(IReadOnlyDictionary<int, long> items, int index) => items.TryGetValue(index + 1, out var n) && n > 0;

    /// <summary>
    /// Gives one goods item with what it implies: the full package brings the standard package, the upgrade and every
    /// AR motion; the upgrade brings the full package. Returns the server ids newly owned.
    /// </summary>
    public async Task<List<int>> GrantGoodsAsync(PlayerStore store, DbSession s, PlayerRow p, Dictionary<int, long> items, int index, long now)
    {
        var granted = new List<int>();
        async Task Give(int i)
        {
            if (Owns(items, i)) return;
            items[i + 1] = 1;
            granted.Add(i + 1);
            await store.SetItemAsync(s, p.Sub, i + 1, 1, now);
            if (i == ItemCatalog.UpgradeIndex) await Give(ItemCatalog.FullPackageIndex);
            if (i == ItemCatalog.FullPackageIndex)
            {
                await Give(ItemCatalog.StandardPackageIndex);
                await Give(ItemCatalog.UpgradeIndex);
                foreach (var m in catalog.ArMotionIndexes) await Give(m);
            }
        }
        await Give(index);
        return granted;
    }

    /// <summary>Adds exchange points of an episode, up to the limit.</summary>
    public async Task AddEpAsync(PlayerStore store, DbSession s, PlayerRow p, Dictionary<int, long> items, int episode, long amount, long now)
    {
        var id = ItemCatalog.EpIndex(episode) + 1;
        var value = Math.Min(rules.Limits.Ep, items.GetValueOrDefault(id) + amount);
        items[id] = value;
        await store.SetItemAsync(s, p.Sub, id, value, now);
    }

    public UserRecord UserRecord(PlayerRow p, IReadOnlyDictionary<int, long> items)
    {
        var goods = items.Count(kv => kv.Key > ItemCatalog.FirstGoodsIndex && kv.Value > 0);
        return new UserRecord(
            p.Name, Text(p.Lp), clock.Format(p.LpUpdate), Text(p.PaidTc), Text(p.FreeTc), Text(p.Gp),
            clock.Format(p.LastDraw), p.FreeGachaDay.Length > 0 ? p.FreeGachaDay : GameClock.None,
            Text(p.Hp), Text(HappinessLevel(p)), clock.Format(p.HlEnd > clock.NowMs ? p.HlEnd : 0), clock.Format(p.LastLogin),
                Text(goods), ArStatus(items));
    }

    public static string Text(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
