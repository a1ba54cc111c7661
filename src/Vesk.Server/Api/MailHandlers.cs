using System.Globalization;
using Vesk.Server.Rules;
using Vesk.Server.Storage;

namespace Vesk.Server.Api;

/// <summary>
/// The mailbox: every player finds the presents of presents.json once, each open until its deadline (counted from the
/// player's registration). Receiving credits the holdings in the request's transaction and marks the present as taken,
/// so a repeated or parallel request never hands it out twice.
/// </summary>
public sealed class MailHandlers(GameRules rules, Presents presents, PlayerStore store, MailTransferStore mails, PlayerLogic logic, GameClock clock)
{
    public const string AllMails = "all";

    public IEnumerable<ApiRoute> Routes() =>
    [
        new("/mail/list/", false, ListAsync),
        new("/mail/receive/", true, ReceiveAsync),
    ];

    async Task<ApiResponse> ListAsync(ApiCall call)
    {
        var player = await AccountHandlers.RequirePlayer(store, call, false);
        var response = new ApiResponse();
        await FillListAsync(response, call.Session, player, call.Now);
        return response;
    }

    /// <summary>Puts the player's open presents into <c>mail</c> and <c>count</c> (also used by the log-in answer).</summary>
    public async Task FillListAsync(ApiResponse response, DbSession session, PlayerRow player, long now) =>
        FillList(response, player, await mails.ReceivedMailsAsync(session, player.Sub), now);

    /// <summary>The same, with the presents taken already read by the caller.</summary>
    public void FillList(ApiResponse response, PlayerRow player, HashSet<int> received, long now)
    {
        var open = Open(player, received, now).Select(p => Record(p, player)).ToList();
        response.Count = PlayerLogic.Text(open.Count);
        response.Mail = open;
    }

    IEnumerable<Present> Open(PlayerRow player, HashSet<int> received, long now) =>
        presents.All.Where(p => !received.Contains(p.Id) && p.IsOpen(player.CreatedAt, now));

    MailRecord Record(Present p, PlayerRow player) => new(
        PlayerLogic.Text(p.Id), PlayerLogic.Text(p.Item.ServerId), PlayerLogic.Text(p.Count), p.Title, p.Text,
        clock.Format(player.CreatedAt), clock.Format(p.DeadlineFor(player.CreatedAt)));

    async Task<ApiResponse> ReceiveAsync(ApiCall call)
    {
        var which = call.Body.String("mailid", 16);
        var taken = MailTransferStore.ReceivedMailsRead(call.Sub);
        var (player, items) = await AccountHandlers.RequirePlayerWithItems(store, call, taken);
        logic.RecoverLives(player, call.Now);
        var received = taken.Rows.ToHashSet();
        List<Present> taking;
        if (which == AllMails) taking = Open(player, received, call.Now).ToList();
        else
        {
            if (!int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) throw new ApiException(ErrorCode.PostData,
                "mailid is no id");
            var present = presents.ById(id) ?? throw new ApiException(ErrorCode.PostData, "no such present");
            // A present taken already (a repeated request) is not given again; the answer still reports the holdings.
            if (received.Contains(id)) taking = [];
            else if (!present.IsOpen(player.CreatedAt, call.Now)) throw new ApiException(ErrorCode.MailExpired, "present past its deadline");
            else taking = [present];
        }

        var changed = new SortedSet<int>();
        foreach (var present in taking)
        {
            await MailTransferStore.MarkReceivedAsync(call.Session, call.Sub, present.Id, call.Now);
            received.Add(present.Id);
            await CreditAsync(call, player, items, present, changed);
        }
        if (player.Lp >= rules.Lives.RecoverUpTo) player.LpUpdate = call.Now;
        await store.UpdateAsync(call.Session, player);

        var response = new ApiResponse
        {
            User = logic.UserRecord(player, items),
            Received = changed.Select(id => new ItemCountRecord(PlayerLogic.Text(id), PlayerLogic.Text(Count(player, items, id)))).ToList(),
        };
        FillList(response, player, received, call.Now);
        return response;
    }

    /// <summary>Adds one present, each count kept within its limit (a present above the limit fills it up).</summary>
    async Task CreditAsync(ApiCall call, PlayerRow p, Dictionary<int, long> items, Present present, SortedSet<int> changed)
    {
        var item = present.Item;
        var limits = rules.Limits;
        int Add(int now, int limit) => (int)Math.Clamp((long)now + present.Count, 0, limit);
        switch (item.Name)
        {
            case "LP": p.Lp = Add(p.Lp, limits.Lp); break;
            case "FreeTC": p.FreeTc = Add(p.FreeTc, limits.FreeTc); break;
            case "CompTC": p.PaidTc = Add(p.PaidTc, limits.PaidTc); break;
            case "GP": p.Gp = Add(p.Gp, limits.Gp); break;
            case "HP": p.Hp = Add(p.Hp, limits.Hp); break;
            default:
                if (item.Kind == ItemKind.EPs)
                {
                    await logic.AddEpAsync(store, call.Session, p, items, item.Index - ItemCatalog.FirstEpIndex + 1, present.Count, call.Now);
                    break;
                }
                foreach (var id in await logic.GrantGoodsAsync(store, call.Session, p, items, item.Index, call.Now)) changed.Add(id);
                break;
        }
        changed.Add(item.ServerId);
    }

    static long Count(PlayerRow p, Dictionary<int, long> items, int serverId) => serverId switch
    {
        2 => p.Lp,
        3 => p.FreeTc,
        4 => p.PaidTc,
        5 => p.Gp,
        6 => p.Hp,
        _ => items.GetValueOrDefault(serverId),
    };
}
