/*
 * Pins the item catalogue, the game rules and the schedule to the numbers the game is built on.
 * The catalogue and rules.json are loaded once and shared by all tests, which only read them;
 * Schedule combines the two into the opening times. The tests of broken rules never touch the real
 * file: they change a copy in a temporary file and expect GameRules.Load to refuse it with a
 * message that names the fault.
 */
using System.Text.Json.Nodes;
using Vesk.Server.Api;
using Vesk.Server.Rules;

namespace Vesk.Server.Tests;

public class CatalogAndRulesTests
{
    static readonly ItemCatalog Catalog = ItemCatalog.Load();
    /// <summary>
    /// The rules are read from beside the test assembly, so rules.json has to be copied to the
    /// output folder.
    /// </summary>
    static readonly GameRules Rules = GameRules.Load(Path.Combine(AppContext.BaseDirectory, "rules.json"));

    [Fact]
    public void Catalogue_has_the_documented_totals()
    {
        Assert.Equal(725, Catalog.Items.Count);
        // The seven kinds below add up to 2 + 6 + 12 + 9 + 48 + 624 + 24 = 725, the whole
        // catalogue, so an item of a further kind would break one of the counts.
        var byKind = Catalog.Items.GroupBy(i => i.Kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, byKind[ItemKind.None]);
        Assert.Equal(6, byKind[ItemKind.Points]);
        Assert.Equal(12, byKind[ItemKind.EPs]);
        Assert.Equal(9, byKind[ItemKind.AR]);
        Assert.Equal(48, byKind[ItemKind.Anima]);
        Assert.Equal(624, byKind[ItemKind.Image]);
        Assert.Equal(24, byKind[ItemKind.Book]);
        var byRarity = Catalog.Items.Where(i => i.IsGoods && i.Rarity > 0).GroupBy(i => i.Rarity).ToDictionary(g => g.Key, g => g.Count());
        // The counts run from rarity 1 to 6 and add up to 703; the other 22 items are not goods or
        // have no rarity.
        Assert.Equal([480, 120, 48, 48, 6, 1], Enumerable.Range(1, 6).Select(r => byRarity[r]));
    }

    /// <summary>
    /// The goods number is the index less 19, so index 20 is Goods001 and index 724 is Goods705.
    /// Inserting an item in the middle would shift all that follow, and the rows spread over the
    /// list would catch it.
    /// </summary>
    [Theory]
    [InlineData(20, "Goods001", "スタンダードパッケージ", 6, -1, 128)]
    [InlineData(23, "Goods004", "ARモーション（見つめる）", 5, 128, 48)]
    [InlineData(24, "Goods005", "第1話 GIF1", 4, 48, 24)]
    [InlineData(100, "Goods081", "第2話 原画1", 1, 3, 1)]
    [InlineData(42, "Goods023", "第1話 原画1 グレー", 1, 3, 1)]
    [InlineData(140, "Goods121", "AR追加モーション（勝ち誇る）", 5, 128, 48)]
    [InlineData(724, "Goods705", "第12話 原画20 カラー", 1, 3, 1)]
    public void Entries_follow_the_layout(int index, string name, string view, int rarity, int buy, int cnv)
    {
        var item = Catalog[index];
        Assert.Equal((name, view, rarity, buy, cnv), (item.Name, item.ViewName, item.Rarity, item.BuyEp, item.CnvEp));
        // Server ids count from one and catalogue indexes from zero.
        Assert.Equal(index + 1, item.ServerId);
    }

    [Fact]
    public void Gacha_pool_holds_the_episode_its_AR_motion_and_the_standard_package()
    {
        // The pool has 60 items, two more than the 58 the album shop sells for the same episode.
        var pool = Catalog.GachaPool(3);
        Assert.Equal(60, pool.Count);
        Assert.Contains(pool, i => i.Name == "Goods121");
        Assert.Contains(pool, i => i.Name == "Goods001");
        Assert.DoesNotContain(pool, i => i.Name is "Goods002" or "Goods003" or "Goods004");
        // The album shop sells only the episode's own goods, whose exchange point is that episode's.
        Assert.Equal(58, Catalog.AlbumGoods(3).Count());
        // The pack is compared for equality and not tested for a bit, so an item that belongs to a
        // second pack as well would fail.
        Assert.All(Catalog.AlbumGoods(3), i => Assert.Equal(ItemCatalog.PackBit(3), i.Pack));
    }

    /// <summary>
    /// A border belongs to the level above it: 74 points are still level 1 and 75 are level 2, just
    /// as 299 are level 4 and 300 are level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(74, 1)]
    [InlineData(75, 2)]
    [InlineData(224, 3)]
    [InlineData(299, 4)]
    [InlineData(300, 5)]
    public void Happiness_level_follows_the_borders(int hp, int level) => Assert.Equal(level, Rules.HappinessLevel(hp));

    /// <summary>
    /// The cost equals the points at which the level begins, so with 80 points at level 2 the
    /// change takes 75.
    /// </summary>
    [Theory]
    [InlineData(2, 75)]
    [InlineData(3, 150)]
    [InlineData(5, 300)]
    public void Probability_change_uses_up_the_points_of_the_level(int level, int cost) => Assert.Equal(cost, Rules.ProbabilityChangeCost(level));

    [Fact]
    public void Default_rules_match_what_the_tutorial_says()
    {
        Assert.Equal((300, 3000, 1), (Rules.Gacha.SingleCost, Rules.Gacha.TenCost, Rules.Gacha.FreeDrawsPerDay));
        Assert.Equal((5, 300, 1), (Rules.Lives.RecoverUpTo, Rules.Lives.RecoverySeconds, Rules.Lives.MatchCost));
        Assert.Equal((30, 2), (Rules.ProbabilityChange.Minutes, Rules.ProbabilityChange.MinimumLevel));
        Assert.Equal((DayOfWeek.Saturday, "21:00", 30, 3),
            (Rules.BroadcastBonus.DayOfWeek, Rules.BroadcastBonus.StartTime, Rules.BroadcastBonus.Minutes, Rules.BroadcastBonus.Level));
        // The list counts from zero, so entry 0 is the reward for a streak of one and entry 19
        // that for twenty.
        Assert.Equal(new Reward(5, 10), Rules.Match.StreakRewards[0]);
        Assert.Equal(new Reward(300, 30000), Rules.Match.StreakRewards[19]);
    }

    [Theory]
    [InlineData("streak")]
    [InlineData("rates")]
    [InlineData("borders")]
    public void A_broken_rules_file_is_refused_with_the_reason(string fault)
    {
        // Starting from the real rules leaves exactly one fault in the file: a reward list one
        // entry short, no rates for level 5, or borders that fall instead of rising.
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json")))!;
        switch (fault)
        {
            case "streak": node["match"]!["streakRewards"]!.AsArray().RemoveAt(0); break;
            case "rates": node["gacha"]!["ratesByLevel"]!.AsObject().Remove("5"); break;
            case "borders": node["happiness"]!["levelBorders"] = new JsonArray(75, 50); break;
        }
        var file = Path.GetTempFileName();
        File.WriteAllText(file, node.ToJsonString());
        var e = Assert.Throws<InvalidDataException>(() => GameRules.Load(file));
        // The message has to name the key at fault, so that whoever edits the rules can find it.
        Assert.Contains(fault switch { "streak" => "streakRewards", "rates" => "ratesByLevel", _ => "levelBorders" }, e.Message);
    }

    [Theory]
    [InlineData("\"freeTc\": 300,", "\"freeTc\": 30000,", "line 3: newPlayer.freeTc is 30000; the most is 9999")]
    [InlineData("\"gp\": 600,", "\"gp\": -1,", "line 3: newPlayer.gp is -1")]
    [InlineData("\"gp\": 99999,", "\"gp\": 100000,", "line 4: limits.gp is 100000; the game holds 0 to 99999")]
    public void Holdings_beyond_the_game_s_own_limits_are_refused_with_the_line_that_is_wrong(string from, string to, string expected)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json"));
        // Without this check, a changed rules.json would make the replacement below do nothing,
        // and the test would fail for a misleading reason.
        Assert.Contains(from, text);
        var file = Path.GetTempFileName();
        // The text is edited instead of the JSON tree because the expected message gives a line,
        // and writing the tree out again would lose the layout. Only the first match is replaced,
        // as the same setting may occur again further down.
        File.WriteAllText(file, new System.Text.RegularExpressions.Regex(System.Text.RegularExpressions.Regex.Escape(from)).Replace(text, to, 1));
        var e = Assert.Throws<InvalidDataException>(() => GameRules.Load(file));
        Assert.Contains(expected, e.Message);
        File.Delete(file);
    }

    static Schedule Schedule() => new(Rules, Catalog);

    [Fact]
    public void Each_episode_gacha_opens_on_its_monday_for_a_week_and_comes_round_again()
    {
        var s = Schedule();
        // This is the Monday on which the first episode opens. Episode n opens 7 × (n - 1) days
        // later, so day 83.9 is the end of episode 12 and day 84 brings episode 1 back.
        var first = new DateTime(2026, 10, 5);
        Assert.True(s.GachaOpen(1, first));
        Assert.False(s.GachaOpen(2, first));
        Assert.True(s.GachaOpen(2, first.AddDays(7)));
        Assert.False(s.GachaOpen(1, first.AddDays(7)));
        Assert.True(s.GachaOpen(12, first.AddDays(7 * 11 + 6.9)));
        Assert.True(s.GachaOpen(1, first.AddDays(7 * 12)));
        // Asked on day 0, the window of episode 3 is the coming one, from day 14 to day 21.
        var w = s.GachaWindow(3, first);
        Assert.Equal((first.AddDays(14), first.AddDays(21)), (w.Start, w.End));
        // The album shop of an episode stays shut until the day its gacha first opens.
        Assert.False(s.AlbumShopOpen(3, first.AddDays(13)));
        Assert.True(s.AlbumShopOpen(3, first.AddDays(14)));
    }

    /// <summary>
    /// The bonus starts at 21:00 and lasts 30 minutes; the first second counts and the end does
    /// not. The last row lies within the same hours but on a Sunday.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26 20:59:59", false)]
    [InlineData("2026-12-26 21:00:00", true)]
    [InlineData("2026-12-26 21:29:59", true)]
    [InlineData("2026-12-26 21:30:00", false)]
    [InlineData("2026-12-27 21:10:00", false)]
    public void Broadcast_bonus_runs_on_saturday_evening(string at, bool running) =>
        Assert.Equal(running, Schedule().BroadcastBonus(DateTime.Parse(at)) is not null);
}
