using System.Reflection;

namespace VeskProjectCode;

/// <summary>The codes the game server sends in "error".</summary>
public static class ServerErrorCode
{
    public const int success = 0;
    public const int maintenance = 10;
    public const int database = 20;
    public const int postdata = 30;
    public const int webrequest = 40;
    public const int json_parse = 50;
    public const int public_key_not_found = 60;
    public const int multiple_requests = 70;
    public const int user_not_found = 100;
    public const int user_max_tc = 101;
    public const int user_max_gp = 102;
    public const int user_max_lp = 103;
    public const int user_max_ep = 104;
    public const int user_max_hp = 105;
    public const int user_happy_level_active = 106;
    public const int rps_create = 200;
    public const int rps_not_found = 201;
    public const int rps_decided_hand = 202;
    public const int rps_not_coutinue = 203;
    public const int rps_not_reward = 204;
    public const int gacha_open = 300;
    public const int gacha_ratedata = 301;
    public const int gacha_free = 302;
    public const int gacha_gp = 303;
    public const int gacha_rotcount = 304;
    public const int gacha_rot = 305;
    public const int shop_open = 400;
    public const int shop_tc_shortage = 401;
    public const int shop_ep_shortage = 402;
    public const int shop_item_have = 403;
    public const int shop_ar = 404;
    public const int mail_expired = 500;
    public const int transfer_mismatch = 510;
    public const int transfer_throttled = 511;
    public const int transfer_password_rule = 512;
    public const int transfer_target_has_player = 513;
    public const int account_transferred = 514;
    public const int transfer_file_damaged = 515;
    public const int transfer_file_version = 516;
    public const int transfer_file_stale = 517;

    /// <summary>Raised by the call itself when no answer arrived in time.</summary>
    public const string Timeout = "Timeout";

    /// <summary>Raised by the call itself when the user-pool sign-up or log-in failed.</summary>
    public const string Cognito = "Cognito";

    /// <summary>Raised by the call itself when the server could not be reached or its answer is not a record.</summary>
    public const string Network = "Network";

    /// <summary>The token was refused or has expired: the call signs in again before it is sent again.</summary>
    public static bool IsTokenRefused(string code) => code is "60" or "61";

    /// <summary>Sends this client to the examination environments instead of showing a dialog.</summary>
    public const string EnvironmentSwitch = "9";
}

public enum ErrorDialogKind
{
    /// <summary>One "閉じる" button; the call ends with the dialog.</summary>
    Notice,

    /// <summary>"タイトルに戻る" and "再接続"; the call waits behind the dialog.</summary>
    Retry,
}

/// <summary>The dialog shown for one error code.</summary>
public sealed record ErrorDialogText(ErrorDialogKind Kind, string Title, string Message);

/// <summary>The dialogs of failed server calls, read from the game's error table.</summary>
public static class ErrorDialogs
{
    private const string ResourceName = "Vesk.Game.server.ErrorDialogs.tsv";
    private const string OtherCodes = "*";

    private static readonly Lazy<IReadOnlyDictionary<string, (ErrorDialogKind Kind, bool Numbered, string Title, string Message)>> table = new(Load);

    /// <summary>The dialog for <paramref name="error_code"/>, compared as the whole text (" 10" and "010" are other codes).</summary>
    public static ErrorDialogText For(string? error_code)
    {
        var code = error_code ?? "";
        if (!table.Value.TryGetValue(code, out var row)) row = table.Value[OtherCodes];
        return new ErrorDialogText(row.Kind, row.Title, row.Numbered ? row.Message + code : row.Message);
    }

    private static IReadOnlyDictionary<string, (ErrorDialogKind, bool, string, string)> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException("the error table is missing from the game assembly");
        using var reader = new StreamReader(stream);
        var rows = new Dictionary<string, (ErrorDialogKind, bool, string, string)>(StringComparer.Ordinal);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var c = line.Split('\t');
            if (c.Length != 4) throw new InvalidDataException($"{ResourceName}:{number}: expected 4 columns");
            var (kind, numbered) = c[1] switch
            {
                "notice" => (ErrorDialogKind.Notice, false),
                "retry" => (ErrorDialogKind.Retry, false),
                "numbered" => (ErrorDialogKind.Retry, true),
                _ => throw new InvalidDataException($"{ResourceName}:{number}: unknown kind '{c[1]}'"),
            };
            rows[c[0]] = (kind, numbered, c[2], c[3].Replace("\\n", "\n"));
        }
        if (!rows.ContainsKey(OtherCodes)) throw new InvalidDataException($"{ResourceName}: no row for other codes");
        return rows;
    }
}
