/*
 * Drives the real game headlessly from the logo scene to the menu scene (build index 2) against a
 * backend in this process, and checks what the player sees, what is sent and what the device
 * keeps. A test pairs a TestDevice, which outlives a game, with a StartupGame, which taps the
 * screen and records HTTP calls and log lines. ToTitle must come first, since the taps need the
 * title scene. The backend is shared by the whole class, so accounts made by one test remain for
 * the others, while call lists and logs belong to one game.
 */
using System.Text.Json;
using Vesk.Common.AssetManagement;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>The road from the title to the menu scene against the backend running in this process.</summary>
public sealed class StartupRoadTests(StartupBackend backend) : IClassFixture<StartupBackend>
{
    private const string Title = StartupGame.Title;

    [Fact]
    public void A_fresh_profile_consents_registers_downloads_logs_in_and_reaches_the_menu_with_the_servers_values()
    {
        // The empty device makes this the longest road: consent, name, registration, download,
        // then log-in. Its device and game are disposed in reverse order, so the game is gone
        // before the data folder is deleted.
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        Assert.Equal("Ver:1.0.10\nID:", game.Find(Title + "/TitlePanel/AppInfoText")!.GetComponent<Text>()!.Value);

        game.ConsentAndRegister("アメロ好き");
        Assert.Equal(1, device.Preferences.GetInt("Parms"));
        // ConsentAndRegister returns right after the tap on the register button, so the
        // registration calls run during this wait.
        game.Until(() => game.Dialog is not null, "the size notice");
        // The expected size comes from the catalogue the backend serves. TotalSize skips the
        // version line and sums the fourth field of each row, so "v1\nmd,system,m1,10\n" gives 10.
        var catalog = File.ReadAllText(Path.Combine(backend.Folder, "content", "current", "catalog.bytes"));
        Assert.Equal("更新データをダウンロードします。", game.DialogTitle);
        Assert.Equal(TitleSceneScript.TitleScene_AssetDownload.SizeNotice(SmallContent.TotalSize(catalog)), game.DialogMessage);
        Assert.Equal(["閉じる"], game.DialogButtons);
        Assert.Equal("アメロ好き", device.Preferences.GetString("UserID"));

        game.Press("閉じる");
        Assert.True(game.IsActive(Title + "/ContentsPanel/TutorialDialog"));
        Assert.True(game.IsActive(Title + "/ProgressPanel"));
        game.Until(() => game.Scene == 2, "the menu scene");

        // ApiCalls holds only POSTs without an X-Amz-Target header, so neither the user pool calls
        // nor the downloads appear in this list. The order matters as much as the content.
        Assert.Equal(["/status/check/", "/user/create/", "/user/login/", "/onairbuff/get/", "/gacha/openlist/", "/shop/openlist/", "/inventory/all/"],
            game.ApiCalls);
        // The status check goes out before there is a token, hence no Authorization header. The
        // version in its body, 1.0.8, is a different value from the 1.0.10 shown on the title, and
        // each is pinned on its own.
        var status = game.Http.Calls.First(c => StartupGame.ApiPath(c.Path) == "/status/check/");
        Assert.False(status.Headers.ContainsKey("Authorization"));
        Assert.Equal("""{"os_type":"1","app_version":"1.0.8"}""", status.Body);

        var save = SaveData.Instance;
        // Expected values are read from the backend's logged answer instead of being written here,
        // so other starting amounts do not break the test. The numbers arrive as JSON strings,
        // which is why each goes through GetString and int.Parse.
        var user = JsonDocument.Parse(Answer(game, "/user/login/")).RootElement.GetProperty("user");
        var inventory = save.items.inventory;
        Assert.Equal("アメロ好き", save.userID);
        Assert.Equal(int.Parse(user.GetProperty("lp").GetString()!), inventory.getNow(ItemName.LP));
        Assert.Equal(int.Parse(user.GetProperty("tc").GetString()!), inventory.getNow(ItemName.CompTC));
        Assert.Equal(int.Parse(user.GetProperty("ftc").GetString()!), inventory.getNow(ItemName.FreeTC));
        Assert.Equal(int.Parse(user.GetProperty("gp").GetString()!), inventory.getNow(ItemName.GP));
        Assert.Equal(int.Parse(user.GetProperty("hp").GetString()!), inventory.getNow(ItemName.HP));
        var gachas = JsonDocument.Parse(Answer(game, "/gacha/openlist/")).RootElement;
        Assert.Equal(int.Parse(gachas.GetProperty("count").GetString()!), save.gachas.list.Count);
        // Every gacha's odds button opens the backend's odds page.
        Assert.All(save.gachas.list, g => Assert.Equal(backend.Handle.WebPageAddresses["odds"].ToString(), g.probability_url));
        var shops = JsonDocument.Parse(Answer(game, "/shop/openlist/")).RootElement;
        Assert.Equal(int.Parse(shops.GetProperty("count").GetString()!), save.shops.list.Count);
        // The wait ends as soon as the scene index is 2; one more frame is run before the menu's
        // own objects are looked up.
        game.Game.Step();
        Assert.NotNull(game.Find("Canvas/MenuScene/ContentsPanel/UIArea/HeaderArea"));

        // The pool identity is kept; the password only in the protected store.
        Assert.Equal(save.uniqueID, device.Preferences.GetString("UniqueID"));
        Assert.Contains(save.cognitoPass, device.Secrets.Get(IdentityStore.RecordKey));
        Assert.Contains(save.cognitoPass, File.ReadAllText(Path.Combine(device.DataFolder, IdentityStore.CopyFileName)));
        Assert.False(device.Preferences.HasKey(SaveData.CognitoPassKey));
        // The sequences are compared in order, so the cache record must list every pack once and
        // in the order of SmallContent.Packs.
        Assert.Equal(SmallContent.Packs, AssetDownloadManager.Instance!.cachedAssetData.dataList.Select(r => r.bundleName));

        Assert.Contains($"CognitoWrapper : signup start UPID[{backend.Handle.UserPoolId}] CID[{backend.Handle.ClientId}] " +
            $"Reg[{backend.Handle.Region}] UID[{save.uniqueID}]", game.Log.Messages);
        Assert.Contains("Cognito Complete : signup.", game.Log.Messages);
        // One log-in belongs to the registration, where InitiateAuth follows SignUp before the
        // user is created; the other comes later, on the way to the menu.
        Assert.Equal(2, game.Log.Messages.Count(m => m == "Cognito Complete : login."));
        // The log must hold none of the password, the client secret or the id token. The sign-up
        // line above does contain the pool id, client id and user id, so those are allowed.
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains(save.cognitoPass) || m.Contains(backend.Handle.ClientSecret)
            || m.Contains(save.cognito_idToken));
        // The last call of the road must carry the token that SaveData holds at the end.
        Assert.Equal(save.cognito_idToken, game.Http.Calls.Last(c => StartupGame.ApiPath(c.Path) == "/inventory/all/").Headers["Authorization"]);

        // Every scene, template and picture of the road was read, and no hook or routine failed.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Vesk.Platform.Services.LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_profile_goes_from_the_tap_straight_to_the_log_in_and_asks_for_the_last_match_only_after_playing(bool played)
    {
        // This calls the helper of this class, which registers with the backend for real.
        // TestDevice.Registered only writes preferences, and its account need not exist, so it
        // could not replace it here.
        using var device = Registered(played ? "遊んだ人" : "まだの人");
        // Set between the two runs, so the game started below finds it. This key alone decides
        // whether "/rps/last/" is called.
        if (played) device.Preferences.SetInt("Plaied", 1);
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        Assert.Equal("Ver:1.0.10\nID:" + (played ? "遊んだ人" : "まだの人"), game.Find(Title + "/TitlePanel/AppInfoText")!.GetComponent<Text>()!.Value);
        var sawScreen = false;
        game.TapTitle();
        game.Until(() =>
        {
            // Checked on every evaluation of the wait and accumulated, because a panel that opened
            // and closed on the way would no longer be visible once the menu is reached.
            sawScreen |= game.Dialog is not null || game.IsActive(Title + "/ParmDialogPanel") || game.IsActive(Title + "/NameInputPanel")
                         || game.IsActive(Title + "/ContentsPanel/TutorialDialog");
            return game.Scene == 2;
        }, "the menu scene");

        Assert.False(sawScreen, "a dialog, the consent, the name entry or the tutorial was shown");
        string[] expected = ["/status/check/", "/user/login/", "/onairbuff/get/", "/gacha/openlist/", "/shop/openlist/", "/inventory/all/"];
        Assert.Equal(played ? [.. expected, "/rps/last/"] : expected, game.ApiCalls);
        // ApiCalls leaves GETs out, so they are counted here. Exactly one is allowed on the whole
        // road, and downloading the packs again would exceed it.
        Assert.Single(game.Http.Calls, c => c.Method == "GET");
        if (!played) return;
        var rps = JsonDocument.Parse(Answer(game, "/rps/last/")).RootElement.GetProperty("rps");
        var last = SaveData.Instance.lastrps;
        Assert.Equal((rps.GetProperty("victory_count").GetString(), rps.GetProperty("reward").GetString()), (last.victory_count, last.reward));
    }

    /// <summary>
    /// After C# unescaping the names are アメ"ロ\さん, then a backslash between two quotes, then 名前\n改行
    /// with a real backslash and the letter n. Sent unescaped, the first two would break the JSON
    /// and the third would come back with a line break.
    /// </summary>
    [Theory]
    [InlineData("アメ\"ロ\\さん")]
    [InlineData("\"\\\"")]
    [InlineData("名前\\n改行")]
    public void A_name_with_quotes_and_backslashes_is_sent_as_a_JSON_string_and_comes_back_unchanged(string name)
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.ConsentAndRegister(name);
        game.Until(() => game.Dialog is not null, "the size notice");
        // Single also proves that the name was sent once. Parsing the body undoes the JSON
        // escaping, so the comparison below is with the name as typed.
        var body = JsonDocument.Parse(game.Http.Calls.Single(c => StartupGame.ApiPath(c.Path) == "/user/create/").Body!).RootElement;
        Assert.Equal(["os_type", "app_version", "name"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(name, body.GetProperty("name").GetString());

        game.Press("閉じる");
        game.Until(() => game.Scene == 2, "the menu scene");
        Assert.Equal(name, SaveData.Instance.userID);
        Assert.Equal(name, device.Preferences.GetString("UserID"));
    }

    /// <summary>
    /// With "" the field is tapped and nothing is typed; with "   " three blanks are typed. Both
    /// must be treated as no name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Registering_without_a_name_says_so_and_calls_nobody(string name)
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.ConsentAndRegister(name);
        game.Game.Step(2);
        // DialogTitle gives "" when the title object is switched off, so this notice has no
        // heading.
        Assert.Equal("", game.DialogTitle);
        Assert.Equal("入力されていません。", game.DialogMessage);
        Assert.Equal(["閉じる"], game.DialogButtons);
        game.Press("閉じる");
        // Dialog keeps finding the panel until it is destroyed or inactive, so frames are run for
        // it to close before its absence is checked.
        game.Game.Step(30);
        Assert.Null(game.Dialog);
        Assert.True(game.IsActive(Title + "/NameInputPanel"));
        // The status check was sent on the way to the name panel; registering adds no call,
        // neither here nor to the user pool.
        Assert.Equal(["/status/check/"], game.ApiCalls);
        Assert.Empty(game.PoolCalls);
    }

    [Fact]
    public void A_name_is_sent_without_its_outer_blanks_and_one_the_font_cannot_draw_is_refused()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        // Only the exact string "🙂" counts as not drawable. The longer name typed below is
        // therefore refused only if the game asks about its symbols one at a time, not about the
        // whole name.
        GameSession.Of(game.Game.Runtime).Fonts = new Vesk.Platform.UI.FontCoverage(s => s != "🙂");
        game.ToTitle();
        game.ConsentAndRegister("　アメロ🙂 ");
        game.Game.Step(2);
        Assert.Equal("絵文字は名前に使えません。\n別の文字で入力してください。", game.DialogMessage);
        game.Press("閉じる");
        game.Game.Step(30);
        Assert.Equal(["/status/check/"], game.ApiCalls);

        var field = game.Game.Get(Title + "/NameInputPanel/WindowBackGround/TextGroup/InputField").GetComponent<Vesk.Platform.UI.InputField>()!;
        // Assigning the value replaces the refused name completely. Two ordinary spaces lead and
        // one full-width space (U+3000) trails, so both kinds must be trimmed.
        field.Value = "  アメロ好き　";
        game.Tap("NameInputPanel/WindowBackGround/ButtonGroup/RegistButton");
        game.Until(() => game.Dialog is not null, "the size notice");
        var body = JsonDocument.Parse(game.Http.Calls.Single(c => StartupGame.ApiPath(c.Path) == "/user/create/").Body!).RootElement;
        Assert.Equal("アメロ好き", body.GetProperty("name").GetString());
        Assert.Equal("アメロ好き", device.Preferences.GetString("UserID"));
    }

    [Fact]
    public void The_log_in_progress_moves_with_each_call()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.ConsentAndRegister("進み具合");
        game.Until(() => game.Dialog is not null, "the size notice");
        game.Press("閉じる");
        var percent = game.Game.Get(Title + "/ProgressPanel/PercentText").GetComponent<Vesk.Platform.UI.Text>()!;
        var shown = new List<string>();
        game.Until(() =>
        {
            // A value is recorded only when it differs from the previous one, and only from the
            // log-in call onwards.
            if (game.ApiCalls.Contains("/user/login/") && (shown.Count == 0 || shown[^1] != percent.Value)) shown.Add(percent.Value);
            return game.Scene == 2;
        }, "the menu scene");
        // Five calls make up the log-in, from "/user/login/" to "/inventory/all/", so each is
        // worth 100 / 5 = 20%: 0% during the first, 80% during the last. Text left from the
        // download is skipped up to the first "0%", and values after the fifth are not checked.
        Assert.Equal(["0%", "20%", "40%", "60%", "80%"], shown.SkipWhile(p => p != "0%").Take(5));
    }

    [Fact]
    public void Links_that_cannot_be_opened_show_their_address_with_a_copy_button()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        // Makes the desktop refuse to open links, which the mail button and the terms link both
        // depend on.
        game.Desktop.CanOpen = false;
        game.ToTitle();
        game.Tap("TitlePanel/SubButtons/MailButton");
        game.Game.Step(2);
        Assert.Equal("メールを作成できませんでした。", game.DialogTitle);
        Assert.EndsWith("\n\n" + GameSettings.Current.SupportMail, game.DialogMessage);
        Assert.Equal(["コピー", "閉じる"], game.DialogButtons);
        game.Press("閉じる");
        game.Game.Step(30);

        game.TapTitle();
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        game.Tap("ParmDialogPanel/WindowBackGround/TextGroup/ParmLinkButton");
        game.Game.Step(2);
        var terms = backend.Handle.WebPageAddresses["terms"].ToString();
        Assert.Equal("ページを開けませんでした。", game.DialogTitle);
        Assert.EndsWith("\n\n" + terms, game.DialogMessage);
        game.Press("コピー");
        game.Game.Step(30);
        // Only the address is copied, without the message around it, and the consent panel stays
        // open behind the closed dialog.
        Assert.Equal(terms, game.Game.Runtime.Input.CopiedText);
        Assert.Null(game.Dialog);
        Assert.True(game.IsActive(Title + "/ParmDialogPanel"));
    }

    [Fact]
    public void Refusing_the_terms_saves_the_refusal_and_quits()
    {
        using var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        game.Tap("ParmDialogPanel/WindowBackGround/TextGroup/ParmLinkButton");
        // Reading the terms neither answers the question nor ends the game; the quit request must
        // come only from the refusal below.
        Assert.Equal([backend.Handle.WebPageAddresses["terms"].ToString()], game.Desktop.Opened);
        Assert.False(game.Game.Runtime.QuitRequested);

        game.Tap("ParmDialogPanel/WindowBackGround/ButtonGroup/ParmNoButton");
        Assert.True(game.Game.Runtime.QuitRequested);
        // HasKey shows that the 0 was really written as an answer and is not just a missing entry.
        Assert.True(device.Preferences.HasKey("Parms"));
        Assert.Equal(0, device.Preferences.GetInt("Parms"));
        Assert.Equal(["/status/check/"], game.ApiCalls);
    }

    [Fact]
    public void A_failing_user_pool_shows_the_login_failure_dialog_and_back_to_the_title_restarts_at_the_logo()
    {
        using var device = new TestDevice();
        // Only the client secret is wrong, so the game server still answers and the failure comes
        // from the user pool alone.
        using var game = new StartupGame(backend.Settings(backend.Environment(clientSecret: "not-the-secret")), device);
        game.ToTitle();
        game.ConsentAndRegister("プール失敗");
        game.Until(() => game.Dialog is not null, "the error dialog");
        Assert.Equal(("エラー発生", "ログインに失敗しました。"), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(["タイトルに戻る", "再接続"], game.DialogButtons);
        Assert.Contains("Cognito Failed : signup.", game.Log.Messages);
        Assert.Contains("CognitoWrapper : signupErrorCallback is called", game.Log.Messages);
        Assert.DoesNotContain("/user/create/", game.ApiCalls);

        game.Press("再接続");
        game.Until(() => game.Dialog is not null, "the error dialog again");
        // One pool call per attempt: the sign-up fails and no InitiateAuth follows it.
        Assert.Equal(2, game.PoolCalls.Count);

        game.Press("タイトルに戻る");
        Assert.Equal(0, game.Scene);
        Assert.Equal("", device.Preferences.GetString("UserID"));
    }

    [Fact]
    public void Reconnecting_after_a_failed_registration_signs_the_same_identity_up_again_and_registers()
    {
        using var device = new TestDevice();
        var failed = false;
        using var game = new StartupGame(backend.Settings(), device, call =>
        {
            // Returning null lets a call go to the network. Only the first "/user/create/" is
            // answered here, with error 20, so the backend never sees it and the retry reaches the
            // real server.
            if (failed || StartupGame.ApiPath(call.Path) != "/user/create/") return null;
            failed = true;
            return Vesk.Platform.Net.HttpAnswer.Json("{\"error\":\"20\"}");
        });
        game.ToTitle();
        game.ConsentAndRegister("やり直し");
        game.Until(() => game.Dialog is not null, "the error dialog");
        Assert.Equal("サーバーへの接続時にエラーがありました。\nエラーコード：20", game.DialogMessage);
        Assert.Equal("", device.Preferences.GetString("UserID"));

        game.Press("再接続");
        // The error dialog may still be up just after the press, so the wait looks for the title
        // of the size notice. The null check must come first because DialogTitle needs a dialog.
        game.Until(() => game.Dialog is not null && game.DialogTitle == "更新データをダウンロードします。", "the size notice");
        // The operation is the part of the header after the dot. Each attempt does the full pair,
        // sign-up and then log-in.
        Assert.Equal(["SignUp", "InitiateAuth", "SignUp", "InitiateAuth"], game.PoolCalls.Select(c => c.Headers["X-Amz-Target"].Split('.')[1]));
        Assert.Equal("やり直し", device.Preferences.GetString("UserID"));
    }

    [Fact]
    public void A_log_in_answer_that_cannot_be_read_shows_the_read_error_and_closing_it_repeats_the_log_in()
    {
        using var device = new TestDevice();
        // The first game registers the device and is disposed before the second starts on it, so
        // the second follows the returning road and begins with empty call lists.
        using (var first = new StartupGame(backend.Settings(), device))
        {
            first.ToTitle();
            first.ConsentAndRegister("読み込み");
            first.Until(() => first.Dialog is not null, "the size notice");
            first.Press("閉じる");
            first.Until(() => first.Scene == 2, "the menu scene");
        }
        var spoiled = false;
        using var game = new StartupGame(backend.Settings(), device, call =>
        {
            if (spoiled || StartupGame.ApiPath(call.Path) != "/user/login/") return null;
            spoiled = true;
            // Error "0" lets the answer through as a success, unlike the "20" of the registration
            // test, so the failure arises only when the fields are converted: "yesterday" is not a
            // date.
            return Vesk.Platform.Net.HttpAnswer.Json(
                """{"error":"0","user":{"name":"読み込み","lp":"5","lp_update_date":"yesterday","tc":"0","ftc":"0","gp":"0","hp":"0","free_gacha_date":"empty string","hl_end_datetime":"empty string","lastlogin":"empty string","ar":"0"}}""");
        });
        game.ToTitle();
        game.TapTitle();
        game.Until(() => game.Dialog is not null, "the read error");
        Assert.Equal(("読み込みエラー", "サーバーデータの読み込みに失敗しました。"), (game.DialogTitle, game.DialogMessage));
        Assert.Equal(["閉じる"], game.DialogButtons);
        Assert.Contains(game.Log.Messages, m => m.StartsWith("ResponseData Convert Error:[API_Login]", StringComparison.Ordinal));
        Assert.Equal(["/status/check/", "/user/login/"], game.ApiCalls);

        game.Press("閉じる");
        game.Until(() => game.Scene == 2, "the menu scene");
        // The spoiled call and its repeat, both from this game; the log-in of the first game is
        // not counted.
        Assert.Equal(2, game.ApiCalls.Count(p => p == "/user/login/"));
        Assert.Equal("読み込み", SaveData.Instance.userID);
    }

    /// <summary>A device registered with the backend through the whole first road.</summary>
    private TestDevice Registered(string name)
    {
        // Not disposed here, because the caller owns the returned device. The game is disposed on
        // return, which leaves the device free for the next one.
        var device = new TestDevice();
        using var game = new StartupGame(backend.Settings(), device);
        game.ToTitle();
        game.ConsentAndRegister(name);
        game.Until(() => game.Dialog is not null, "the size notice");
        game.Press("閉じる");
        game.Until(() => game.Scene == 2, "the menu scene");
        return device;
    }

    /// <summary>
    /// Takes the backend's answer out of the game's log: from "[API:/user/login/
    /// POST:…]Respons:{…}" it returns the text from "{" on. The latest matching line wins when an
    /// api was called more than once, and Last throws when there is none. It relies on the exact
    /// log format, including the spelling "Respons".
    /// </summary>
    private static string Answer(StartupGame game, string api)
    {
        var prefix = "[API:" + api + " POST:";
        var line = game.Log.Messages.Last(m => m.StartsWith(prefix, StringComparison.Ordinal) && m.Contains("]Respons:"));
        return line[(line.IndexOf("]Respons:", StringComparison.Ordinal) + "]Respons:".Length)..];
    }
}
