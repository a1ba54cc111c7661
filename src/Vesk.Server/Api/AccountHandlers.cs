/*
 * Answers registration, log-in, the probability change, the broadcast bonus and the list of owned
 * goods. Routes ties each path to its handler, and GameApi runs the handler inside a database
 * session, holding the player's lock for the writing paths. Those handlers read the player locked
 * together with its item counts, change the row in memory, store it with UpdateAsync or
 * InsertAsync and answer with a fresh UserRecord. A thrown ApiException ends the request before
 * the commit, so a refusal stores nothing. The static RequirePlayer helpers serve other handlers
 * too.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>Registration, log-in, the player's probability change, the broadcast bonus and the owned goods.</summary>
public sealed class AccountHandlers(GameRules rules, PlayerStore store, PlayerLogic logic, GameClock clock, Schedule schedule, MailHandlers mail,
    ILogger<AccountHandlers> logger)
{
    /// <summary>
    /// The second argument says whether the path writes. Registration admits identities without a
    /// player and promises to refuse taken-over ones itself, so GameApi skips its own look;
    /// CreateAsync must keep that check.
    /// </summary>
    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/user/create/", true, CreateAsync) { ForNewIdentities = true, RefusesTakenOverItself = true },
        new("/user/login/", true, LoginAsync),
        new("/user/activehl/", true, ActivateHappinessAsync),
        new("/onairbuff/get/", false, OnAirBuffAsync),
        new("/inventory/all/", false, InventoryAsync),
    ];

    /// <summary>
    /// The transfer look inside NoPlayer costs a further query, but runs only when the player is
    /// missing.
    /// </summary>
    public static async Task<PlayerRow> RequirePlayer(PlayerStore store, ApiCall call, bool forUpdate) =>
        await store.GetAsync(call.Session, call.Sub, forUpdate) ?? throw await NoPlayer(call);

    /// <summary>The caller's player, locked, with the counts of its items, in one round trip with the reads <paramref name="alongside"/>.</summary>
    public static async Task<(PlayerRow Player, Dictionary<int, long> Items)> RequirePlayerWithItems(PlayerStore store, ApiCall call,
        params DbRead[] alongside)
    {
        // The reads passed in alongside carry their results only after this await.
        var (player, items) = await store.GetWithItemsAsync(call.Session, call.Sub, true, alongside);
        return (player ?? throw await NoPlayer(call), items);
    }

    /// <summary>"No player", or "taken over by another machine" for an identity whose player has moved on.</summary>
    public static async Task<ApiException> NoPlayer(ApiCall call) =>
        await MailTransferStore.WasTransferredAsync(call.Session, call.Sub)
            ? new ApiException(ErrorCode.AccountTransferred, "this identity's player was taken over by another machine")
            : new ApiException(ErrorCode.UserNotFound, "no player for this identity");

    async Task<ApiResponse> CreateAsync(ApiCall call)
    {
        // The limit of 256 counts UTF-16 units; the configured limits in AcceptableName count
        // visible characters.
        var name = call.Body.String("name", 256);
        if (!AcceptableName(name)) throw new ApiException(ErrorCode.PostData, "name not acceptable");

        // Sent along with the player read, so Found means nothing until that read has finished. It
        // must be tested before the insert, or an identity whose player moved to another machine
        // would get a new player here.
        var takenOver = MailTransferStore.TransferredRead(call.Sub);
        var (player, items) = await store.GetWithItemsAsync(call.Session, call.Sub, true, takenOver);
        if (takenOver.Found) throw GameApi.TakenOver();
        if (player is null)
        {
            var start = rules.NewPlayer;
            player = new PlayerRow
            {
                Sub = call.Sub,
                Username = call.User.Username,
                Name = name,
                Lp = start.Lp,
                LpUpdate = call.Now,
                PaidTc = start.PaidTc,
                FreeTc = start.FreeTc,
                Gp = start.Gp,
                Hp = start.Hp,
                HlLevel = 1,
                CreatedAt = call.Now,
            };
            await store.InsertAsync(call.Session, player);
            logger.LogInformation("[API] player registered {Sub}", call.Sub);
        }
        else
        {
            // Registering again (a retried registration) keeps the player and takes the new name.
            player.Name = name;
            await store.UpdateAsync(call.Session, player);
        }
        return new ApiResponse { User = logic.UserRecord(player, items) };
    }

    /// <summary>
    /// Cheap character checks come first, then surrogate pairing, then the length in text elements,
    /// with both configured bounds inclusive.
    /// </summary>
    bool AcceptableName(string name)
    {
        if (name.Trim().Length == 0 || name.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format)) return false;
        if (!WellFormed(name)) return false;
        // A base letter with a combining accent is two chars but counts as one element.
        var length = new StringInfo(name).LengthInTextElements;
        return length >= rules.PlayerName.MinLength && length <= rules.PlayerName.MaxLength;
    }

    /// <summary>
    /// True when each high surrogate is followed at once by a low one and no low one stands alone.
    /// </summary>
    static bool WellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // A low surrogate met here has no partner, because the extra step below jumps over the
            // second half of a valid pair: after a pair at 0 and 1 the loop goes on at 2.
            if (char.IsLowSurrogate(s[i])) return false;
            if (!char.IsHighSurrogate(s[i])) continue;
            if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }

    async Task<ApiResponse> LoginAsync(ApiCall call)
    {
        // Fetched in the same round trip as the player; its rows then go to FillList as a set.
        var received = MailTransferStore.ReceivedMailsRead(call.Sub);
        var (player, items) = await RequirePlayerWithItems(store, call, received);
        // Runs before the update and the record, so that both hold the recovered lives.
        logic.RecoverLives(player, call.Now);
        player.LastLogin = call.Now;
        await store.UpdateAsync(call.Session, player);
        var response = new ApiResponse { User = logic.UserRecord(player, items) };
        mail.FillList(response, player, received.Rows.ToHashSet(), call.Now);
        return response;
    }

    async Task<ApiResponse> ActivateHappinessAsync(ApiCall call)
    {
        var (player, items) = await RequirePlayerWithItems(store, call);
        // A change whose end equals the current time counts as over. This refusal and the one for
        // a low level share one code, so only the logged reason tells them apart.
        if (player.HlEnd > call.Now) throw new ApiException(ErrorCode.HappyLevelActive, "a probability change is already running");
        // Level and cost are worked out before Hp is reduced.
        var level = logic.HappinessLevel(player);
        if (level < rules.ProbabilityChange.MinimumLevel) throw new ApiException(ErrorCode.HappyLevelActive, "happiness level too low");
        player.Hp -= rules.ProbabilityChangeCost(level);
        player.HlLevel = level;
        // Minutes become milliseconds, the unit of call.Now: 30 minutes add 1,800,000.
        player.HlEnd = call.Now + rules.ProbabilityChange.Minutes * 60_000L;
        await store.UpdateAsync(call.Session, player);
        return new ApiResponse { User = logic.UserRecord(player, items) };
    }

    /// <summary>
    /// Needs no player row. The window is already in game local time, so FormatLocal prints it
    /// without converting; without a bonus the members are still sent, as "0" and "empty string".
    /// </summary>
    Task<ApiResponse> OnAirBuffAsync(ApiCall call)
    {
        var bonus = schedule.BroadcastBonus(clock.Local(call.Now));
        return Task.FromResult(bonus is { } w
            ? new ApiResponse
            {
                OnAirBuff = "1",
                HappyLevel = PlayerLogic.Text(rules.BroadcastBonus.Level),
                Start = clock.FormatLocal(w.Start),
                End = clock.FormatLocal(w.End),
            }
            : new ApiResponse { OnAirBuff = "0", HappyLevel = "0", Start = GameClock.None, End = GameClock.None });
    }

    async Task<ApiResponse> InventoryAsync(ApiCall call)
    {
        // Called only for its refusal, so that an identity without a player gets an error and not
        // an empty list.
        await RequirePlayer(store, call, false);
        var owned = await store.OwnedGoodsAsync(call.Session, call.Sub, ItemCatalog.FirstGoodsIndex + 1);
        return new ApiResponse
        {
            Count = PlayerLogic.Text(owned.Count),
            Inventory = owned.Select(o => new InventoryRecord(PlayerLogic.Text(o.ItemId), clock.Format(o.AcquiredAt))).ToList(),
        };
    }
}
