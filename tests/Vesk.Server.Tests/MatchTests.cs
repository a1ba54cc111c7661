/*
 * Tests the rock-paper-scissors match against the heroine: its bouts, rewards, draws, repeated
 * requests and lives. MatchTests plays over HTTP on a test backend: Create opens a match, Play
 * sends a hand, and Call continues, or collects the reward, with the bout's "datetime" as its id.
 * With the Honest rules she plays the hand she announces, so a test picks a loss, win or draw from
 * the announcement. HeroineTests asks the handlers directly how often she keeps her word, and
 * GameRandomTests checks the random source below them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Server.Api;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

public abstract class MatchTests(StoreKind kind)
{
    /// <summary>Rules under which she always makes a plain statement and keeps it, so a test can choose the outcome.</summary>
    static void Honest(JsonNode r)
    {
        // Only the statement has a weight above zero, so no other kind can be drawn; a keepsWord
        // of 1.0 then makes her play what she named.
        r["match"]!["announcementWeights"] = JsonNode.Parse("{\"none\":0,\"statement\":1,\"hint\":0,\"notHint\":0,\"smallTalk\":0}");
        r["match"]!["keepsWord"]!["statement"] = 1.0;
    }

    /// <summary>
    /// The hand named by the announcement's id; under the Honest rules it is also the hand she will
    /// play.
    /// </summary>
    static int Announced(JsonElement rps) => Hand.Named(Int(rps, "type"));

    static string Code(int hand) => hand.ToString();
    /// <summary>
    /// The hand that loses to hers: against rock it is scissors. Winner gives the one that beats
    /// her, paper in that case.
    /// </summary>
    static int Loser(int cpu) => cpu switch { Hand.Rock => Hand.Scissors, Hand.Paper => Hand.Rock, _ => Hand.Paper };
    static int Winner(int cpu) => cpu switch { Hand.Rock => Hand.Paper, Hand.Paper => Hand.Scissors, _ => Hand.Rock };

    static Task<JsonElement> Play(TestBackend b, TestPlayer p, string id, int hand) =>
        b.ApiAsync("/rps/play/", p, $",\"userid\":\"{p.Username}\",\"datetime\":\"{id}\",\"user_hand\":\"{Code(hand)}\"");

    /// <summary>
    /// Continue and reward take the same body, so the path alone tells them apart.
    /// </summary>
    static Task<JsonElement> Call(TestBackend b, TestPlayer p, string path, string id) =>
        b.ApiAsync(path, p, $",\"userid\":\"{p.Username}\",\"datetime\":\"{id}\"");

    /// <summary>
    /// Opens a match and insists that it worked, so it suits just the cases where the player still
    /// has a life.
    /// </summary>
    static async Task<JsonElement> Create(TestBackend b, TestPlayer p)
    {
        var res = await b.ApiAsync("/rps/create/", p, $",\"userid\":\"{p.Username}\"");
        Assert.Equal("0", Error(res));
        return res.GetProperty("rps");
    }

    [SkippableFact]
    public async Task Losing_streak_grows_and_collecting_pays_the_table_row_once()
    {
        await using var b = await StartAsync(kind, Honest);
        var p = await b.NewPlayerAsync();
        var rps = await Create(b, p);
        // Both hands are -1 while a bout is unplayed.
        Assert.Equal(("0", "-1", "-1"),
            (rps.GetProperty("victory_count").GetString(), rps.GetProperty("cpu_hand").GetString(), rps.GetProperty("user_hand").GetString()));
        // Loses three bouts and stops before continuing the third, which leaves a played bout with
        // its reward still to be taken.
        for (var loss = 1; loss <= 3; loss++)
        {
            var id = rps.GetProperty("datetime").GetString()!;
            var played = await Play(b, p, id, Loser(Announced(rps)));
            Assert.Equal("0", Error(played));
            Assert.Equal(loss - 1, Int(played.GetProperty("rps"), "victory_count")); // wins before this bout
            // A loss pays nothing by itself; the player chooses between collecting and going on.
            Assert.False(played.TryGetProperty("reward", out _));
            if (loss == 3) break;
            var next = await Call(b, p, "/rps/continue/", id);
            rps = next.GetProperty("rps");
            Assert.Equal(loss, Int(rps, "victory_count"));
        }
        // The count is 2 because it holds the wins before this bout, while the reward is reckoned
        // with the third included. A reward field of 0 says it has not been collected.
        var last = (await b.ApiAsync("/rps/last/", p)).GetProperty("rps");
        Assert.Equal(("2", "0"), (last.GetProperty("victory_count").GetString(), last.GetProperty("reward").GetString()));
        Assert.NotEqual("-1", last.GetProperty("user_hand").GetString()); // a played bout waiting to be settled

        var before = await b.UserAsync(p);
        var lastId = last.GetProperty("datetime").GetString()!;
        var reward = await Call(b, p, "/rps/reward/", lastId);
        Assert.Equal(("25", "30", "0"), (reward.GetProperty("reward").GetProperty("hp").GetString(),
            reward.GetProperty("reward").GetProperty("gp").GetString(), reward.GetProperty("reward").GetProperty("ar").GetString()));
        // The repeated call gets the same text back, yet the balances below grow by 25 and 30 just
        // once.
        var again = await Call(b, p, "/rps/reward/", lastId);
        Assert.Equal(reward.GetProperty("reward").GetRawText(), again.GetProperty("reward").GetRawText());
        var after = await b.UserAsync(p);
        Assert.Equal(Int(before, "hp") + 25, Int(after, "hp"));
        Assert.Equal(Int(before, "gp") + 30, Int(after, "gp"));
        // Collecting closes the match: it cannot be continued, and the reward field of the last
        // bout turns to 1.
        Assert.Equal("203", Error(await Call(b, p, "/rps/continue/", lastId)));
        Assert.Equal("1", (await b.ApiAsync("/rps/last/", p)).GetProperty("rps").GetProperty("reward").GetString());
    }

    [SkippableFact]
    public async Task The_twentieth_loss_ends_the_match_with_the_AR_package()
    {
        await using var b = await StartAsync(kind, Honest);
        var p = await b.NewPlayerAsync();
        var rps = await Create(b, p);
        // Declared outside the loop because the twentieth bout's id is needed after it.
        string id = "";
        for (var loss = 1; loss <= 20; loss++)
        {
            id = rps.GetProperty("datetime").GetString()!;
            Assert.Equal("0", Error(await Play(b, p, id, Loser(Announced(rps)))));
            // Nineteen continues for twenty bouts; the twentieth is refused below with 203, as the
            // match is at its end.
            if (loss < 20) rps = (await Call(b, p, "/rps/continue/", id)).GetProperty("rps");
        }
        Assert.Equal("203", Error(await Call(b, p, "/rps/continue/", id)));
        var reward = (await Call(b, p, "/rps/reward/", id)).GetProperty("reward");
        Assert.Equal(("300", "30000", "1"),
            (reward.GetProperty("hp").GetString(), reward.GetProperty("gp").GetString(), reward.GetProperty("ar").GetString()));
        var user = await b.UserAsync(p);
        // Besides the ar mark the package must show up as item 21 in the inventory.
        Assert.Equal(("1", 300), (user.GetProperty("ar").GetString(), Int(user, "hp")));
        var inv = await b.ApiAsync("/inventory/all/", p);
        Assert.Contains(inv.GetProperty("inventory").EnumerateArray(), i => i.GetProperty("itemid").GetString() == "21");
    }

    [SkippableTheory]
    [InlineData("win")]
    [InlineData("timeout")]
    public async Task A_player_win_ends_the_match_with_the_minimal_reward(string how)
    {
        await using var b = await StartAsync(kind, Honest);
        var p = await b.NewPlayerAsync();
        var rps = await Create(b, p);
        var id = rps.GetProperty("datetime").GetString()!;
        // Letting the time run out ends the match just as beating her does, with the same reward.
        var played = await Play(b, p, id, how == "win" ? Winner(Announced(rps)) : Hand.Timeout);
        // Here the reward comes with the answer to the play itself, which is why a separate call
        // for it gets 204 further down.
        var reward = played.GetProperty("reward");
        Assert.Equal(("1", "5", "0"),
            (reward.GetProperty("hp").GetString(), reward.GetProperty("gp").GetString(), reward.GetProperty("ar").GetString()));
        if (how == "timeout") Assert.Equal("3", played.GetProperty("rps").GetProperty("user_hand").GetString());
        Assert.Equal("203", Error(await Call(b, p, "/rps/continue/", id)));
        Assert.Equal("204", Error(await Call(b, p, "/rps/reward/", id)));
        // The 600 gp of a new player plus the 5 just won.
        Assert.Equal(605, Int(await b.UserAsync(p), "gp"));
        Assert.Equal("1", (await b.ApiAsync("/rps/last/", p)).GetProperty("rps").GetProperty("reward").GetString());
    }

    [SkippableFact]
    public async Task Draws_are_replayed_and_the_third_in_a_row_counts_as_her_win()
    {
        await using var b = await StartAsync(kind, Honest);
        var p = await b.NewPlayerAsync();
        var rps = await Create(b, p);
        for (var draw = 1; draw <= 3; draw++)
        {
            var id = rps.GetProperty("datetime").GetString()!;
            // Playing the very hand she announced gives a draw, since she keeps her word.
            var cpu = Announced(rps);
            var played = await Play(b, p, id, cpu);
            Assert.Equal(Code(cpu), played.GetProperty("rps").GetProperty("cpu_hand").GetString());
            if (draw == 3)
            {
                var resumed = (await b.ApiAsync("/rps/last/", p)).GetProperty("rps");
                // The third draw is kept as a loss: if both played rock, the resumed bout shows
                // the player with scissors.
                Assert.Equal(Code(Loser(cpu)), resumed.GetProperty("user_hand").GetString()); // resumes as her win
                // Her third win by draws: a lost bout that can be collected (one loss) or continued.
                var reward = await Call(b, p, "/rps/reward/", id);
                // One loss pays 5 hp, so the two draws before it did not count towards the streak.
                Assert.Equal("5", reward.GetProperty("reward").GetProperty("hp").GetString());
                break;
            }
            var last = (await b.ApiAsync("/rps/last/", p)).GetProperty("rps");
            Assert.Equal("-1", last.GetProperty("user_hand").GetString()); // the replay is open already
            // Continuing with the id of the drawn bout must lead to the replay already open, not
            // to a second one; the matching ids prove that, and the count stays at 0.
            rps = (await Call(b, p, "/rps/continue/", id)).GetProperty("rps");
            Assert.Equal(last.GetProperty("datetime").GetString(), rps.GetProperty("datetime").GetString());
            Assert.Equal("0", rps.GetProperty("victory_count").GetString());
        }
    }

    [SkippableFact]
    public async Task A_repeated_play_gets_the_same_answer_and_another_hand_is_refused()
    {
        await using var b = await StartAsync(kind, Honest);
        var p = await b.NewPlayerAsync();
        var rps = await Create(b, p);
        var id = rps.GetProperty("datetime").GetString()!;
        var hand = Winner(Announced(rps));
        var first = await Play(b, p, id, hand);
        // The same bout and the same hand once more, as when a client sends again after losing the
        // answer; the whole text must match.
        var second = await Play(b, p, id, hand);
        Assert.Equal(first.GetRawText(), second.GetRawText());
        // Another hand for a bout already played is refused with 202, so an outcome cannot be
        // changed afterwards; an unknown bout gives 201.
        Assert.Equal("202", Error(await Play(b, p, id, Loser(Announced(rps)))));
        Assert.Equal("201", Error(await Play(b, p, "no-such-bout", hand)));
        Assert.Equal(605, Int(await b.UserAsync(p), "gp")); // rewarded once
    }

    [SkippableFact]
    public async Task A_match_costs_a_life_and_none_left_is_refused_until_one_recovers()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        // Five matches use up the five lives of a new player. Nobody plays a hand here, so the
        // ordinary rules will do.
        for (var i = 0; i < 5; i++) await Create(b, p);
        Assert.Equal("205", Error(await b.ApiAsync("/rps/create/", p, $",\"userid\":\"{p.Username}\"")));
        b.Clock.Advance(TimeSpan.FromMinutes(11));
        var user = await b.UserAsync(p);
        // Two lives are back after eleven minutes, so one takes at most five and a half. The next
        // hour would bring ten or more, which shows that the limit holds.
        Assert.Equal(2, Int(user, "lp"));
        b.Clock.Advance(TimeSpan.FromMinutes(60));
        p = await b.RefreshAsync(p);
        Assert.Equal(5, Int(await b.UserAsync(p), "lp")); // recovery stops at five
    }

    [SkippableFact]
    public async Task A_player_without_a_match_has_nothing_to_resume()
    {
        await using var b = await StartAsync(kind);
        var p = await b.NewPlayerAsync();
        var none = (await b.ApiAsync("/rps/last/", p)).GetProperty("rps");
        // With no match there is an empty hand and a reward of 1, the value a settled match also
        // has, so the client finds nothing to resume in either case.
        Assert.Equal(("", "1"), (none.GetProperty("user_hand").GetString(), none.GetProperty("reward").GetString()));
        Assert.Equal("201", Error(await Call(b, p, "/rps/continue/", "x")));
        Assert.Equal("201", Error(await Call(b, p, "/rps/reward/", "x")));
    }
}

public sealed class MatchTestsSqlite() : MatchTests(StoreKind.Sqlite);
public sealed class MatchTestsPostgres() : MatchTests(StoreKind.Postgres);

public class HeroineTests
{
    /// <summary>
    /// Builds the handlers with rules and a random source but null for the other three arguments.
    /// That is enough for ChooseHand and NextDeclaration; a test of anything that needs those three
    /// must supply them.
    /// </summary>
    static MatchHandlers Handlers(int seed)
    {
        // The rules come from the file beside the test program, so the shares expected below have
        // to follow changes to it.
        var rules = Vesk.Server.Rules.GameRules.Load(Path.Combine(AppContext.BaseDirectory, "rules.json"));
        return new MatchHandlers(rules, null!, null!, null!, new GameRandom(seed));
    }

    [Theory]
    [InlineData(1, Hand.Rock, 0.7)]
    [InlineData(5, Hand.Scissors, 0.55)]
    [InlineData(9, Hand.Paper, 0.2)] // a "not paper" hint: paper only when she breaks it
    public void She_keeps_her_word_as_often_as_the_rules_say(int declaration, int named, double expected)
    {
        // The fixed seed gives the same draws on each run, so the result does not vary. For an
        // expected 0.7 the test allows 2680 to 2920 hits out of 4000.
        var h = Handlers(7);
        const int n = 4000;
        var hits = Enumerable.Range(0, n).Count(_ => h.ChooseHand(declaration) == named);
        Assert.InRange(hits / (double)n, expected - 0.03, expected + 0.03);
    }

    [Fact]
    public void Announcements_follow_the_weights_and_stay_in_range()
    {
        var h = Handlers(3);
        var ids = Enumerable.Range(0, 4000).Select(_ => h.NextDeclaration()).ToList();
        Assert.All(ids, id => Assert.InRange(id, 0, 36));
        // Ids 1 to 3 should make up about 35 % of the announcements and those from 10 upwards
        // about 20 %, each within three points.
        Assert.InRange(ids.Count(id => id is >= 1 and <= 3) / 4000.0, 0.32, 0.38);
        Assert.InRange(ids.Count(id => id >= 10) / 4000.0, 0.17, 0.23);
    }

    [Fact]
    public void A_seed_makes_the_heroine_reproducible()
    {
        // Two separate sources with one seed. Announcement and hand are drawn in turn from the
        // same source, so a change in how many numbers either of them takes shifts all that
        // follow.
        var a = Handlers(42);
        var b = Handlers(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.ChooseHand(a.NextDeclaration())),
            Enumerable.Range(0, 50).Select(_ => b.ChooseHand(b.NextDeclaration())));
    }
}

/// <summary>
/// Checks the source as it works without a seed, where single values cannot be foretold and only
/// range and spread can be tested.
/// </summary>
public class GameRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(1 << 30)]
    public void Unseeded_draws_stay_in_range_and_spread_evenly(int n)
    {
        // Many more draws than one block of drawn bytes holds, across threads, as requests make them.
        const int draws = 30000;
        // Each draw has its own slot, so the threads write without a lock and the counting starts
        // after all are done.
        var values = new int[draws];
        // A new object for each draw, so the spread must hold across objects and not just within
        // one.
        Parallel.For(0, draws, i => values[i] = new GameRandom(null).Next(n));
        Assert.All(values, v => Assert.InRange(v, 0, n - 1));
        // For a small n each value's share is checked: with n = 10 it must lie between 0.08 and
        // 0.12. With 1 << 30 possible values hardly any repeats, so there the mean must sit near
        // the middle instead.
        if (n <= 10)
            foreach (var g in Enumerable.Range(0, n).Select(k => values.Count(v => v == k)))
                Assert.InRange(g / (double)draws, 1.0 / n - 0.02, 1.0 / n + 0.02);
        else
            Assert.InRange(values.Average() / n, 0.48, 0.52);
    }
}
