using System.Net;
using Vesk.Server.Pool;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database share the pool: app client, signing keys and rate limits.</summary>
public sealed class TwoInstancePoolTests
{
    [SkippableFact]
    public async Task A_player_alternating_between_two_instances_plays_on_across_a_key_rotation()
    {
        await using var first = await StartAsync(StoreKind.Postgres);
        await using var second = await StartAsync(StoreKind.Postgres, sharing: first);
        Assert.Equal(first.Client.ClientId, second.Client.ClientId);

        var p = await first.NewPlayerAsync("二台目");
        Assert.Equal("0", Error(await second.ApiAsync("/user/login/", p)));
        var created = await first.ApiAsync("/rps/create/", p, $",\"userid\":\"{p.Username}\"");
        Assert.Equal("0", Error(created));
        var bout = created.GetProperty("rps").GetProperty("datetime").GetString();

        // The first instance rotates; a token signed with the new key is accepted by the second, which has never seen it.
        first.Service<SigningKeyStore>().Rotate();
        foreach (var b in new[] { first, second }) b.Clock.Advance(TimeSpan.FromSeconds(5));
        var fresh = await first.RefreshAsync(p);
        Assert.NotEqual(p.Token, fresh.Token);
        var played = await second.ApiAsync("/rps/play/", fresh, $",\"userid\":\"{p.Username}\",\"datetime\":\"{bout}\",\"user_hand\":\"0\"");
        Assert.Equal("0", Error(played));
        Assert.Equal(4, Int(await first.UserAsync(fresh), "lp"));

        // Sign-in on the second instance, play on with that token on the first.
        var viaSecond = await second.RefreshAsync(p);
        Assert.Equal("0", Error(await first.ApiAsync("/user/login/", viaSecond)));
    }

    [SkippableFact]
    public async Task Failed_log_ins_count_against_one_limit_on_both_instances()
    {
        await using var first = await StartAsync(StoreKind.Postgres);
        await using var second = await StartAsync(StoreKind.Postgres, sharing: first);
        var p = await first.NewIdentityAsync();
        for (var i = 0; i < 5; i++)
        {
            var (status, body) = await (i % 2 == 0 ? first : second).InitiateAuthAsync(p.Username, "wrong-password");
            Assert.Equal((HttpStatusCode.BadRequest, "NotAuthorizedException"), (status, body.GetProperty("__type").GetString()));
        }
        var (_, refused) = await second.InitiateAuthAsync(p.Username, p.Password);
        Assert.Equal(("NotAuthorizedException", "Password attempts exceeded"),
            (refused.GetProperty("__type").GetString(), refused.GetProperty("message").GetString()));
    }
}
