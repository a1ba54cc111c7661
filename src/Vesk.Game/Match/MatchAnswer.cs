using System.Globalization;

namespace VeskProjectCode;

/// <summary>
/// The match's side of the wire: hand codes ("0" rock, "1" paper, "2" scissors, "3" the player's
/// time-out) and the checks every match answer passes before a cut uses it, so that a bout is never
/// shown or evaluated from a half-filled record.
/// </summary>
public static class MatchAnswer
{
    public static string ToCode(GameInfo.HANDTYPE hand) => hand switch
    {
        GameInfo.HANDTYPE.Gu => "0",
        GameInfo.HANDTYPE.Pa => "1",
        GameInfo.HANDTYPE.Choki => "2",
        GameInfo.HANDTYPE.Timeout => "3",
        _ => "",
    };

    /// <summary>Her hand or the player's hand by its code; "3" and any other code give None.</summary>
    public static GameInfo.HANDTYPE FromCode(string? code) => code switch
    {
        "0" => GameInfo.HANDTYPE.Gu,
        "1" => GameInfo.HANDTYPE.Pa,
        "2" => GameInfo.HANDTYPE.Choki,
        _ => GameInfo.HANDTYPE.None,
    };

    /// <summary>The hand that beats <paramref name="hand"/> (a time-out is shown as the player's win).</summary>
    public static GameInfo.HANDTYPE Beating(GameInfo.HANDTYPE hand) => hand switch
    {
        GameInfo.HANDTYPE.Gu => GameInfo.HANDTYPE.Pa,
        GameInfo.HANDTYPE.Pa => GameInfo.HANDTYPE.Choki,
        GameInfo.HANDTYPE.Choki => GameInfo.HANDTYPE.Gu,
        _ => GameInfo.HANDTYPE.None,
    };

    /// <summary>A new or continued bout: the bout id, her streak and the announcement.</summary>
    public static string? CheckBout(ResponseData res) => res.rps is { } rps ? CheckBoutRecord(rps) : "the answer has no rps record";

    /// <summary>A match left before its reward was collected: a bout still open ("-1") or a played one with both hands.</summary>
    public static string? CheckStored(Rep_RPSData rps) =>
        CheckBoutRecord(rps) ?? (rps.user_hand == "-1" ? null : CheckHands(rps));

    /// <summary>A played bout: everything of a bout, both hands by known codes, and the reward when the player won.</summary>
    public static string? CheckPlay(ResponseData res)
    {
        if ((CheckBout(res) ?? CheckHands(res.rps!)) is { } fault) return fault;
        var rps = res.rps!;
        var probe = new GameInfo { enemy = FromCode(rps.cpu_hand), player = PlayerHand(rps) };
        return probe.setResult() == GameInfo.RESULTTYPE.Win ? CheckReward(res) : null;
    }

    /// <summary>A collected reward: HP and GP amounts.</summary>
    public static string? CheckReward(ResponseData res)
    {
        if (res.reward is not { } reward) return "the answer has no reward record";
        return CheckCount(reward.hp, "reward.hp") ?? CheckCount(reward.gp, "reward.gp");
    }

    /// <summary>The player's hand of a played bout as shown: a time-out becomes the hand that beats hers.</summary>
    public static GameInfo.HANDTYPE PlayerHand(Rep_RPSData rps) =>
        rps.user_hand == "3" ? Beating(FromCode(rps.cpu_hand)) : FromCode(rps.user_hand);

    /// <summary>A decimal of an answer that <see cref="CheckBout"/> or <see cref="CheckReward"/> has accepted.</summary>
    public static int Number(string? value) => int.Parse(value!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>Copies the bout id, her streak and the announcement of a checked answer.</summary>
    public static void TakeBout(GameInfo info, Rep_RPSData rps)
    {
        info.rpsID = rps.datetime!;
        info.enemyWinCount = Number(rps.victory_count);
        info.declaration_id = Number(rps.type);
    }

    /// <summary>Takes the amounts of a checked reward and grants the AR package it names.</summary>
    public static void TakeReward(GameInfo info, Rep_RewardData reward)
    {
        info.addHP = Number(reward.hp);
        info.addGP = Number(reward.gp);
        var package = reward.ar switch { "1" => ItemName.Goods001, "2" => ItemName.Goods002, _ => (ItemName?)null };
        if (package is { } item) SaveData.Instance.items.inventory.Add(item, 1);
    }

    private static string? CheckBoutRecord(Rep_RPSData rps) =>
        string.IsNullOrEmpty(rps.datetime)
            ? "rps.datetime is missing"
            : CheckCount(rps.victory_count, "rps.victory_count") ?? CheckCount(rps.type, "rps.type");

    private static string? CheckHands(Rep_RPSData rps)
    {
        if (rps.cpu_hand is not ("0" or "1" or "2")) return "rps.cpu_hand is " + Describe(rps.cpu_hand) + ", not a hand code";
        if (rps.user_hand is not ("0" or "1" or "2" or "3")) return "rps.user_hand is " + Describe(rps.user_hand) + ", not a hand code";
        return null;
    }

    private static string? CheckCount(string? value, string member) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? null
            : member + " is " + Describe(value) + ", not a count";

    private static string Describe(string? value) => value is null ? "missing" : "\"" + value + "\"";
}
