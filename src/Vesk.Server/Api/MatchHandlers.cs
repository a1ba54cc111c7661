/*
 * Runs a rock-paper-scissors match in which the player moves on by losing: a loss can be continued
 * for a longer streak or cashed in, while a win pays its reward at once and leaves nothing to
 * continue. Create pays the lives and opens the first bout, play settles it, then continue opens
 * the next or reward ends the streak. All of them work on the player's one RpsRow, which holds the
 * current bout and a copy of the one before it. The client names its bout by id, and those two
 * bouts let repeated requests be answered without paying or counting twice.
 */
using System.Globalization;
using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>Hands on the wire: 0 rock, 1 paper, 2 scissors; the player may also send 3, the time-out.</summary>
public static class Hand
{
    /// <summary>
    /// None marks a bout whose hands are not yet played; StartBout writes it, so an open bout goes
    /// out as -1.
    /// </summary>
    public const int None = -1, Rock = 0, Paper = 1, Scissors = 2, Timeout = 3;

    /// <summary>
    /// False for equal hands and for Timeout or None, so a caller must tell a draw from a loss
    /// itself.
    /// </summary>
    public static bool Beats(int a, int b) => (a, b) is (Rock, Scissors) or (Scissors, Paper) or (Paper, Rock);

    /// <summary>The hand that <paramref name="hand"/> beats.</summary>
    public static int LosingTo(int hand) => hand switch { Rock => Scissors, Scissors => Paper, _ => Rock };

    /// <summary>The hand an announcement names: ids 1–3, 4–6 and 7–9 each go rock, scissors, paper.</summary>
    public static int Named(int declaration) => ((declaration - 1) % 3) switch { 0 => Rock, 1 => Scissors, _ => Paper };
}

/// <summary>The heroine's side of the match: her announcements, her hands and the rewards.</summary>
public sealed class MatchHandlers(GameRules rules, PlayerStore store, PlayerLogic logic, GameClock clock, GameRandom random)
{
    /// <summary>
    /// The flag is true on the four routes that write to the store and false on the one that only
    /// reads.
    /// </summary>
    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/rps/create/", true, CreateAsync),
        new("/rps/play/", true, PlayAsync),
        new("/rps/continue/", true, ContinueAsync),
        new("/rps/reward/", true, RewardAsync),
        new("/rps/last/", false, LastAsync),
    ];

    MatchRule Rule => rules.Match;

    /// <summary>Picks the next announcement: none, a plain statement, a hint, a "not" hint or small talk.</summary>
    public int NextDeclaration()
    {
        var w = Rule.AnnouncementWeights;
        // One roll over the sum of the weights; each weight is taken off until the roll turns
        // negative. With None 10 and Statement 20, a roll of 25 goes to 15, then -5, and gives a
        // statement.
        var roll = random.Next(w.None + w.Statement + w.Hint + w.NotHint + w.SmallTalk);
        if ((roll -= w.None) < 0) return 0;
        if ((roll -= w.Statement) < 0) return 1 + random.Next(3);
        if ((roll -= w.Hint) < 0) return 4 + random.Next(3);
        if ((roll -= w.NotHint) < 0) return 7 + random.Next(3);
        // Both ends of the range are included. These ids must stay outside 1–9, or ChooseHand
        // would read small talk as an announcement about a hand.
        return Rule.SmallTalkIds.First + random.Next(Rule.SmallTalkIds.Last - Rule.SmallTalkIds.First + 1);
    }

    /// <summary>Her hand for a bout: she keeps her word with the probability the rules give for the kind of announcement.</summary>
    public int ChooseHand(int declaration)
    {
        int[] all = [Hand.Rock, Hand.Paper, Hand.Scissors];
        // No announcement (0) and small talk promise nothing, so each of her three hands is
        // possible.
        if (declaration is < 1 or > 9) return all[random.Next(3)];
        var named = Hand.Named(declaration);
        var others = all.Where(h => h != named).ToArray();
        var keep = Rule.KeepsWord;
        // For 7–9 keeping her word means avoiding the named hand: 8 names scissors, so she then
        // plays rock or paper, and scissors when she breaks it.
        return declaration switch
        {
            <= 3 => random.NextDouble() < keep.Statement ? named : others[random.Next(2)],
            <= 6 => random.NextDouble() < keep.Hint ? named : others[random.Next(2)],
            _ => random.NextDouble() < keep.NotHint ? others[random.Next(2)] : named,
        };
    }

    /// <summary>
    /// The match and bout numbers keep ids apart when two bouts start within the same second: bout
    /// 2 of match 7 ends in "-7-2".
    /// </summary>
    string NewBoutId(RpsRow m, long now) =>
        clock.Local(now).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + m.MatchNo.ToString(CultureInfo.InvariantCulture) + "-" +
            m.BoutSeq.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Overwrites the current bout in memory; the caller saves the row. Call KeepAsPrevious first
    /// if the old bout must still be recognised. Rewarded is left as it is, so it has to be false
    /// already.
    /// </summary>
    void StartBout(RpsRow m, int victoryCount, int drawCount, int declaration, long now)
    {
        // Raised before the id is built, because the id contains it.
        m.BoutSeq++;
        m.BoutId = NewBoutId(m, now);
        m.VictoryCount = victoryCount;
        m.DrawCount = drawCount;
        m.Declaration = declaration;
        m.CpuHand = Hand.None;
        m.UserHand = Hand.None;
        m.Outcome = BoutOutcome.Open;
        m.UpdatedAt = now;
    }

    /// <summary>
    /// Holds one bout back, no further: an id older than that is unknown to every route.
    /// </summary>
    static void KeepAsPrevious(RpsRow m)
    {
        m.PrevBoutId = m.BoutId;
        m.PrevOutcome = m.Outcome;
        m.PrevCpuHand = m.CpuHand;
        m.PrevUserHand = m.UserHand;
        m.PrevDeclaration = m.Declaration;
        m.PrevVictoryCount = m.VictoryCount;
    }

    static RpsRecord Record(string id, int victoryCount, int declaration, int cpu, int user, bool rewarded) =>
        new(id, PlayerLogic.Text(victoryCount), PlayerLogic.Text(declaration), PlayerLogic.Text(cpu), PlayerLogic.Text(user), rewarded ? "1" : "0");

    static RpsRecord Current(RpsRow m) => Record(m.BoutId, m.VictoryCount, m.Declaration, m.CpuHand, m.UserHand, m.Rewarded);

    static RewardRecord RewardOf(RpsRow m) => new(PlayerLogic.Text(m.RewardHp), PlayerLogic.Text(m.RewardGp), PlayerLogic.Text(m.RewardAr));

    async Task<ApiResponse> CreateAsync(ApiCall call)
    {
        var (found, last) = await store.GetWithRpsAsync(call.Session, call.Sub);
        var player = found ?? throw await AccountHandlers.NoPlayer(call);
        // Must come before the check, so that lives regained since the last visit count. At or
        // above the cap it also sets LpUpdate to now, so recovery of the lives paid here starts
        // from this moment.
        logic.RecoverLives(player, call.Now);
        if (player.Lp < rules.Lives.MatchCost) throw new ApiException(ErrorCode.LpShortage, "no lives left");
        player.Lp -= rules.Lives.MatchCost;
        await store.UpdateAsync(call.Session, player);

        // A new match replaces the last one, whether it was finished or left behind.
        var m = last ?? new RpsRow { Sub = call.Sub };
        // Never reset, unlike BoutSeq, since it is what separates this match's ids from those of
        // the last one.
        m.MatchNo++;
        m.BoutSeq = 0;
        m.Rewarded = false;
        m.RewardHp = m.RewardGp = m.RewardAr = 0;
        m.PrevBoutId = "";
        m.PrevOutcome = BoutOutcome.Open;
        m.PrevCpuHand = m.PrevUserHand = Hand.None;
        StartBout(m, 0, 0, NextDeclaration(), call.Now);
        await store.SaveRpsAsync(call.Session, m);
        return new ApiResponse { Rps = Current(m) };
    }

    async Task<RpsRow> RequireMatch(ApiCall call) =>
        await store.GetRpsAsync(call.Session, call.Sub) ?? throw new ApiException(ErrorCode.RpsNotFound, "no match");

    static string BoutId(ApiCall call) =>
        call.Body.String("datetime", 64) is { Length: > 0 } id ? id : throw new ApiException(ErrorCode.RpsNotFound, "no bout named");

    async Task<ApiResponse> PlayAsync(ApiCall call)
    {
        var boutId = BoutId(call);
        var hand = (int)call.Body.IntText("user_hand", 0, Hand.Timeout);
        var (m, player) = await store.GetRpsWithPlayerAsync(call.Session, call.Sub) ?? throw new ApiException(ErrorCode.RpsNotFound, "no match");

        // The same play sent again (an answer lost on the way) gets the same answer; another hand is refused.
        if (boutId == m.PrevBoutId && m.PrevOutcome == BoutOutcome.Draw && m.BoutId != boutId)
        {
            // The drawn bout is answered from the copy, as the row already holds its replay.
            if (m.PrevUserHand != hand) throw new ApiException(ErrorCode.RpsDecidedHand, "hand already decided");
            return new ApiResponse { Rps = Record(m.PrevBoutId, m.PrevVictoryCount, m.PrevDeclaration, m.PrevCpuHand, m.PrevUserHand, false) };
        }
        if (boutId != m.BoutId) throw new ApiException(ErrorCode.RpsNotFound, "unknown bout");
        // A settled bout found here is a win or a loss, because a draw is replaced by its replay
        // before the row is saved. Its stored hands and reward are sent again and nothing is
        // credited.
        if (m.Outcome != BoutOutcome.Open)
        {
            if (m.UserHand != hand) throw new ApiException(ErrorCode.RpsDecidedHand, "hand already decided");
            return new ApiResponse { Rps = Current(m), Reward = m.Outcome == BoutOutcome.PlayerWin ? RewardOf(m) : null };
        }

        // Her hand is drawn when the player's arrives, but from the announcement alone; the
        // player's hand has no influence on it.
        var cpu = ChooseHand(m.Declaration);
        m.CpuHand = cpu;
        m.UserHand = hand;
        m.UpdatedAt = call.Now;
        // A time-out counts as a player win, which ends the streak. It is tested by itself because
        // Beats knows no time-out.
        if (hand == Hand.Timeout || Hand.Beats(hand, cpu)) m.Outcome = BoutOutcome.PlayerWin;
        else if (hand != cpu) m.Outcome = BoutOutcome.PlayerLose;
        else
        {
            m.DrawCount++;
            // The draw that reaches the limit becomes a loss and so adds to the streak. With a
            // limit of 3, draws one and two are replayed and the third is lost.
            m.Outcome = m.DrawCount >= Rule.DrawLimit ? BoutOutcome.PlayerLose : BoutOutcome.Draw;
        }

        var response = new ApiResponse();
        if (m.Outcome == BoutOutcome.PlayerWin)
        {
            // The player is needed for a win alone, so a row that did not come with the match is
            // looked up here.
            player ??= await AccountHandlers.RequirePlayer(store, call, true);
            var reward = Rule.PlayerWinReward;
            logic.Credit(player, reward.Hp, reward.Gp);
            await store.UpdateAsync(call.Session, player);
            m.Rewarded = true;
            (m.RewardHp, m.RewardGp, m.RewardAr) = (reward.Hp, reward.Gp, 0);
            response.Reward = RewardOf(m);
        }
        // Built before a draw opens the replay, since StartBout clears the hands the client has to
        // see.
        response.Rps = Current(m);
        if (m.Outcome == BoutOutcome.Draw)
        {
            // The replay is opened at once, so that a match left after a draw resumes with a fresh hand choice.
            KeepAsPrevious(m);
            // The replay keeps the streak, the draw count and the announcement; her hand is drawn
            // anew.
            StartBout(m, m.VictoryCount, m.DrawCount, m.Declaration, call.Now);
        }
        await store.SaveRpsAsync(call.Session, m);
        return response;
    }

    async Task<ApiResponse> ContinueAsync(ApiCall call)
    {
        var boutId = BoutId(call);
        var m = await RequireMatch(call);
        // The "or" belongs to the pattern, so both outcomes need the matching id and an open bout.
        // After a draw this hands over the replay opened by play; after a loss it answers a
        // repeated continue without counting the loss twice.
        if (boutId == m.PrevBoutId && m.Outcome == BoutOutcome.Open && m.PrevOutcome is BoutOutcome.Draw or BoutOutcome.PlayerLose)
            return new ApiResponse { Rps = Current(m) };
        if (boutId != m.BoutId) throw new ApiException(ErrorCode.RpsNotFound, "unknown bout");
        // VictoryCount leaves out the loss just made, hence the + 1. With a full streak of 5, a
        // loss at count 4 can no longer be continued, only collected.
        if (m.Outcome != BoutOutcome.PlayerLose || m.Rewarded || m.VictoryCount + 1 >= Rule.FullStreak)
            throw new ApiException(ErrorCode.RpsNotContinue, "this bout cannot be continued");
        KeepAsPrevious(m);
        // The loss now enters the count, and the draws start again from 0.
        StartBout(m, m.VictoryCount + 1, 0, NextDeclaration(), call.Now);
        await store.SaveRpsAsync(call.Session, m);
        return new ApiResponse { Rps = Current(m) };
    }

    async Task<ApiResponse> RewardAsync(ApiCall call)
    {
        var boutId = BoutId(call);
        var m = await RequireMatch(call);
        if (boutId != m.BoutId)
            throw boutId == m.PrevBoutId ? new ApiException(ErrorCode.RpsNotReward, "bout was continued")
                : new ApiException(ErrorCode.RpsNotFound, "unknown bout");
        if (m.Outcome != BoutOutcome.PlayerLose) throw new ApiException(ErrorCode.RpsNotReward, "nothing to collect");
        // A repeated request skips the payment and reports the amounts stored the first time.
        if (!m.Rewarded)
        {
            var losses = m.VictoryCount + 1;
            // Streaks longer than the table get its last entry: with 3 entries, 1 loss reads index
            // 0 and 5 losses read index 2. The table must not be empty.
            var reward = Rule.StreakRewards[Math.Min(losses, Rule.StreakRewards.Length) - 1];
            var player = await AccountHandlers.RequirePlayer(store, call, true);
            logic.Credit(player, reward.Hp, reward.Gp);
            var ar = 0;
            if (losses >= Rule.FullStreak && Rule.FullStreakArPackage is { } package)
            {
                var items = await store.ItemsAsync(call.Session, call.Sub);
                var index = package == ArPackage.Full ? ItemCatalog.FullPackageIndex : ItemCatalog.StandardPackageIndex;
                // A package already owned is not given again, and the reward then reports 0 for
                // it.
                if (!PlayerLogic.Owns(items, index))
                {
                    await logic.GrantGoodsAsync(store, call.Session, player, items, index, call.Now);
                    ar = package == ArPackage.Full ? 2 : 1;
                }
            }
            // Credit changes the row in memory alone, so it is written here; GrantGoodsAsync has
            // stored its items itself.
            await store.UpdateAsync(call.Session, player);
            m.Rewarded = true;
            (m.RewardHp, m.RewardGp, m.RewardAr) = (reward.Hp, reward.Gp, ar);
            m.UpdatedAt = call.Now;
            await store.SaveRpsAsync(call.Session, m);
        }
        return new ApiResponse { Rps = Current(m), Reward = RewardOf(m) };
    }

    async Task<ApiResponse> LastAsync(ApiCall call)
    {
        await AccountHandlers.RequirePlayer(store, call, false);
        var m = await store.GetRpsAsync(call.Session, call.Sub);
        // A player without a match gets a record that offers nothing to resume.
        if (m is null) return new ApiResponse { Rps = new RpsRecord("", "0", "0", "", "", "1") };
        // A client resuming a match sees one bout only, so a loss by three draws is shown with the hand that loses to hers.
        var userHand = m.Outcome == BoutOutcome.PlayerLose && m.UserHand == m.CpuHand ? Hand.LosingTo(m.CpuHand) : m.UserHand;
        // Equal hands in a lost bout come from the draw limit: rock against rock is shown as the
        // player's scissors, while the stored row stays unchanged.
        return new ApiResponse { Rps = Record(m.BoutId, m.VictoryCount, m.Declaration, m.CpuHand, userHand, m.Rewarded) };
    }
}
