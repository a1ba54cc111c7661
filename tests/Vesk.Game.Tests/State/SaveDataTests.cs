/*
 * Checks how SaveData loads and stores the player's state, takes in server answers and counts time
 * for lives and the probability change. Its constructor gives every test a SaveData on a clock
 * fixed at noon and two in-memory stores, one for plain preferences and one for secrets, so
 * expected times can be worked out by hand. Server input arrives as records of strings, and
 * results are read back from SaveData, its inventory or the stores. xUnit makes a new instance for
 * each test case, so no stored value carries over.
 */
using Vesk.Platform.Services;

[Collection(LogCapture.Collection)]
public class SaveDataTests
{
    private static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0);

    private readonly FixedClock clock = new(Noon);
    private readonly MemoryPreferencesStore prefs = new();
    private readonly MemorySecretStore secrets = new();
    private readonly SaveData save;

    public SaveDataTests() => save = new SaveData(clock, prefs, secrets);

    private Inventory Inv => save.items.inventory;

    private static string At(DateTime t) => ServerFormat.FormatDateTime(t);

    /// <summary>
    /// Builds a valid answer and runs change last, so a test states only the values it is about.
    /// The literal text "empty string" stands for a date that is not set; a string that really is
    /// empty is rejected, as the bad-value cases show.
    /// </summary>
    private static ResponseData Login(Action<Rep_UserData>? change = null)
    {
        var user = new Rep_UserData
        {
            name = "テスト",
            lp = "3",
            tc = "10",
            ftc = "20",
            gp = "900",
            hp = "80",
            lp_update_date = "empty string",
            hl_end_datetime = "empty string",
            lastlogin = "empty string",
            free_gacha_date = "empty string",
            ar = "0",
        };
        change?.Invoke(user);
        return new ResponseData { error = "0", user = user };
    }

    [Fact]
    public void A_clean_device_starts_from_the_defaults_with_two_fresh_ids()
    {
        save.Load();
        Assert.Equal((0.2f, 0.4f, 1.0f), (save.volumeBGM, save.volumeSE, save.volumeVoice));
        Assert.False(save.isParm);
        Assert.Equal("", save.userID);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", save.uniqueID);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", save.cognitoPass);
        Assert.NotEqual(save.uniqueID, save.cognitoPass);
        Assert.Equal(("1.0.8", "1.0.10", 1, 300, 5),
            (save.appVersion, save.appBuildVersion, save.useMinigameLP, save.recoverySecond, save.LP_RecoverMax));

        // Nothing was saved in between, so the second load finds no id and makes another.
        var first = save.uniqueID;
        save.Load();
        Assert.NotEqual(first, save.uniqueID);
    }

    [Fact]
    public void Save_keeps_the_password_out_of_the_plain_store()
    {
        save.Load();
        save.Save();
        Assert.False(prefs.HasKey(SaveData.CognitoPassKey));
        Assert.Contains(save.cognitoPass, secrets.Get(IdentityStore.RecordKey));
        Assert.Equal(save.uniqueID, prefs.GetString("UniqueID"));
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void A_password_left_in_the_plain_store_moves_to_protected_storage()
    {
        prefs.SetString(SaveData.CognitoPassKey, "legacy-password");
        // Load alone does the move: it writes the old password to the secret record and deletes
        // the plain key, with no call to Save.
        save.Load();
        Assert.Equal("legacy-password", save.cognitoPass);
        Assert.Contains("legacy-password", secrets.Get(IdentityStore.RecordKey));
        Assert.False(prefs.HasKey(SaveData.CognitoPassKey));
    }

    [Fact]
    public void The_login_record_sets_name_counts_and_dates()
    {
        var lastLogin = Noon.AddDays(-1);
        save.ConvertLoginResponce(Login(u =>
        {
            u.lastlogin = At(lastLogin);
            u.hl_end_datetime = At(Noon.AddMinutes(10));
        }));
        Assert.Equal("テスト", save.userID);
        Assert.Equal((3, 10, 20, 900, 80, 2), (Inv.getNow(ItemName.LP), Inv.getNow(ItemName.CompTC), Inv.getNow(ItemName.FreeTC),
            Inv.getNow(ItemName.GP), Inv.getNow(ItemName.HP), Inv.getNow(ItemName.HPLevel)));
        Assert.Equal(lastLogin, save.lastlogin);
        Assert.Equal(Noon.AddMinutes(10), save.HP_PickupTarget);
        Assert.True(save.EnableFreeGacha());
    }

    /// <summary>
    /// The whole date is compared with the clock's day, so the same day and month a year earlier
    /// leaves the draw free.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22", false)]
    [InlineData("2026-12-21", true)]
    [InlineData("2025-12-22", true)]
    [InlineData("empty string", true)]
    public void The_free_draw_is_gone_once_used_today(string lastFreeDraw, bool free)
    {
        save.ConvertLoginResponce(Login(u => u.free_gacha_date = lastFreeDraw));
        Assert.Equal(free, save.EnableFreeGacha());
    }

    [Theory]
    [InlineData("1", new[] { ItemName.Goods001 })]
    [InlineData("2", new[] { ItemName.Goods001, ItemName.Goods002, ItemName.Goods003, ItemName.Goods004, ItemName.Goods589 })]
    [InlineData("0", new ItemName[0])]
    [InlineData("3", new ItemName[0])]
    public void The_AR_flag_grants_a_package(string ar, ItemName[] owned)
    {
        save.ConvertLoginResponce(Login(u => u.ar = ar));
        Assert.All(owned, i => Assert.Equal(1, Inv.getNow(i)));
        if (owned.Length == 0) Assert.Equal(0, Inv.getNow(ItemName.Goods001));
    }

    /// <summary>
    /// Each row breaks one member: null or an empty string, slashes in a date, a date without its
    /// time, a time where only a date belongs, or a fraction in a whole number.
    /// </summary>
    [Theory]
    [InlineData("lp_update_date", "")]
    [InlineData("lp_update_date", "2026/12/22 10:00:00")]
    [InlineData("hl_end_datetime", "2026-12-22")]
    [InlineData("lastlogin", null)]
    [InlineData("free_gacha_date", "2026-12-22 00:00:00")]
    [InlineData("gp", "12.5")]
    [InlineData("hp", "")]
    [InlineData("lp", null)]
    [InlineData("name", null)]
    public void A_bad_value_raises_and_changes_nothing(string member, string? value)
    {
        save.userID = "before";
        var bad = Login(u => typeof(Rep_UserData).GetProperty(member)!.SetValue(u, value));
        // The values have to be read before the first is assigned. A conversion that assigned as
        // it went would have replaced "before" by the time it met a bad number or date.
        Assert.Throws<ResponseFormatException>(() => save.ConvertLoginResponce(bad));
        Assert.Equal("before", save.userID);
        Assert.Equal(0, Inv.getNow(ItemName.GP));
        Assert.Equal(default, save.lastlogin);
    }

    [Fact]
    public void The_login_answer_refills_the_mailbox_and_a_bad_mail_row_changes_nothing()
    {
        save.mails.addData(99, ItemName.LP, 1, "", "", 0, 0);
        var answer = Login(_ => { });
        answer.count = "1";
        answer.mail = [new Rep_MailData { id = "12", itemid = "4", num = "9999", title = "最大配布", text = "有償TCを最大にします。", datetime = "empty string",
            deadline = "empty string" }];
        save.ConvertLoginResponce(answer);
        Assert.Equal([12], save.mails.list.Select(m => m.id));

        save.userID = "before";
        // Item 0 is refused. The user record is still good, so the kept name shows that the mails
        // are read before the player's data changes.
        answer.mail[0].itemid = "0";
        Assert.Throws<ResponseFormatException>(() => save.ConvertLoginResponce(answer));
        Assert.Equal(("before", 12), (save.userID, save.mails.list.Single().id));
    }

    [Fact]
    public void A_login_answer_without_a_user_record_raises()
    {
        Assert.Throws<ResponseFormatException>(() => save.ConvertLoginResponce(new ResponseData { error = "0" }));
    }

    [Fact]
    public void Lives_regained_while_away_are_added_at_login()
    {
        save.ConvertLoginResponce(Login(u =>
        {
            // 26 minutes are 1560 seconds, at 300 a life five lives and 60 seconds over. Five is
            // the maximum, so the rest is dropped and the start moves to now.
            u.lp = "0";
            u.lp_update_date = At(Noon.AddMinutes(-26));
        }));
        Assert.Equal(5, Inv.getNow(ItemName.LP));
        Assert.Equal("", save.getLPRecoveryTime());
        Assert.Equal(Noon, save.LP_RecoverStart);
    }

    /// <summary>
    /// The text is the time until all five lives are back, not until the next one. With 2 lives and
    /// 660 seconds gone, two are added, the start moves on by their 600 seconds and the 60 over
    /// still count: 300 - 60 = 240 seconds, "04:00". With 299 gone none is added, and 3 * 300 - 299
    /// = 601 gives "10:01". A start in the future counts as no time gone. A startMovedSeconds of -1
    /// expects the start at now, as when lives are full.
    /// </summary>
    [Theory]
    [InlineData(2, 11 * 60, 4, "04:00", 10 * 60)]
    [InlineData(2, 4 * 60 + 59, 2, "10:01", 0)]
    [InlineData(4, 5 * 60, 5, "", -1)]
    [InlineData(0, 0, 0, "25:00", 0)]
    [InlineData(5, 0, 5, "", -1)]
    [InlineData(3, -30 * 60, 3, "10:00", 0)]
    public void Life_recovery(int lives, int secondsSinceStart, int livesAfter, string text, int startMovedSeconds)
    {
        Inv.Set(ItemName.LP, lives);
        var start = Noon.AddSeconds(-secondsSinceStart);
        save.LP_RecoverStart = start;

        // Asking for the text is what adds the lives, so it has to come before the other two
        // checks.
        Assert.Equal(text, save.getLPRecoveryTime());
        Assert.Equal(livesAfter, Inv.getNow(ItemName.LP));
        Assert.Equal(startMovedSeconds < 0 ? Noon : start.AddSeconds(startMovedSeconds), save.LP_RecoverStart);
    }

    [Fact]
    public void A_recovery_start_never_set_fills_lives_without_overflow()
    {
        // The start is still DateTime's default, some 64 billion seconds back. That is more than
        // an int holds, so the elapsed time can't be narrowed to one before the lives are capped.
        Inv.Set(ItemName.LP, 1);
        Assert.Equal("", save.getLPRecoveryTime());
        Assert.Equal(5, Inv.getNow(ItemName.LP));
    }

    [Fact]
    public void AddAutoHealLP_never_passes_the_recovery_maximum()
    {
        Inv.Set(ItemName.LP, 4);
        save.LP_RecoverStart = Noon;
        // Three lives are added and only one fits, yet the start moves by all three, 3 * 300 = 900
        // seconds. With lives full, the next call leaves it alone.
        save.AddAutoHealLP(3);
        Assert.Equal(5, Inv.getNow(ItemName.LP));
        Assert.Equal(Noon.AddSeconds(900), save.LP_RecoverStart);
        save.AddAutoHealLP(1);
        Assert.Equal(Noon.AddSeconds(900), save.LP_RecoverStart);
    }

    [Theory]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(3600 + 2 * 60 + 3, "1:02:03")]
    [InlineData(23 * 3600 + 59 * 60 + 59, "23:59:59")]
    [InlineData(2 * 86400 + 3 * 3600, "2日")]
    [InlineData(1, "00:01")]
    public void Probability_change_time_left(int secondsLeft, string text)
    {
        save.HP_PickupTarget = Noon.AddSeconds(secondsLeft);
        Assert.Equal(text, save.getHPTime());
        Assert.True(save.isPickup());
    }

    [Fact]
    public void An_expired_probability_change_is_cleared()
    {
        save.HP_PickupTarget = Noon;
        Inv.Set(ItemName.HP, 100);
        Assert.True(save.canPickupUse());
        Assert.False(save.isPickup());
        Assert.Equal("", save.getHPTime());
    }

    /// <summary>
    /// The points left show what each level costs: 75 at level 2, 150 at 3, 225 at 4 and 300 at 5.
    /// For 80 points, 80 - 75 = 5 stay.
    /// </summary>
    [Theory]
    [InlineData(80, 2, 5)]
    [InlineData(160, 3, 10)]
    [InlineData(230, 4, 5)]
    [InlineData(300, 5, 0)]
    public void Starting_a_probability_change_spends_the_levels_border(int hp, int level, int hpLeft)
    {
        Inv.Set(ItemName.HP, hp);
        Assert.True(save.canPickupUse());
        save.useHPPickup();
        Assert.Equal(Noon.AddMinutes(30).AddSeconds(1), save.HP_PickupTarget);
        Assert.Equal(level, save.nowHPLevel);
        Assert.Equal(hpLeft, Inv.getNow(ItemName.HP));
        Assert.Equal("30:01", save.getHPTime());
        Assert.False(save.canPickupUse());
    }

    [Fact]
    public void Level_one_cannot_start_a_probability_change()
    {
        Inv.Set(ItemName.HP, 10);
        Assert.False(save.canPickupUse());
    }

    /// <summary>
    /// The broadcast offers level 4. It sets the end when nothing runs or the player's level is
    /// lower, here 3 from 160 points; at level 5, from 300 points, the running change keeps its
    /// earlier end. Off air, or with an end that is not set, nothing is written.
    /// </summary>
    [Theory]
    [InlineData(null, 3, false, "", "")]
    [InlineData(null, 3, true, "2026-12-22 18:00:00", "2026-12-22 18:00:00")]
    [InlineData("2026-12-22 12:10:00", 3, true, "2026-12-22 18:00:00", "2026-12-22 18:00:00")]
    [InlineData("2026-12-22 12:10:00", 5, true, "2026-12-22 18:00:00", "2026-12-22 12:10:00")]
    [InlineData(null, 3, true, "empty string", "")]
    public void Broadcast_bonus(string? running, int playerLevelHp, bool onAir, string end, string expected)
    {
        Inv.Set(ItemName.HP, playerLevelHp switch { 5 => 300, _ => 160 });
        if (running is not null) save.HP_PickupTarget = ServerFormat.ParseDateTime(running, "t");
        save.ConvertOnairBuff(new ResponseData { error = "0", OnAirBuff = onAir ? "1" : "0", happylevel = "4", end = end });
        Assert.Equal(expected, save.HP_PickupTarget == default ? "" : At(save.HP_PickupTarget));
    }

    [Theory]
    [InlineData("x", "2026-12-22 18:00:00")]
    [InlineData("4", "2026-12-22T18:00:00")]
    [InlineData("4", "")]
    public void A_bad_broadcast_bonus_is_logged_and_changes_nothing(string level, string end)
    {
        using var log = new LogCapture();
        // Unlike a bad login record, a bad bonus must not raise: the call returns and leaves only
        // a log line.
        save.ConvertOnairBuff(new ResponseData { OnAirBuff = "1", happylevel = level, end = end });
        Assert.Equal(default, save.HP_PickupTarget);
        Assert.Contains(log.Messages, m => m.StartsWith("OnairBuff Convert Error : "));
    }

    /// <summary>
    /// A match counts as interrupted when the hand is a number and the reward reads as zero, so
    /// "00" counts too. Missing, empty or non-numeric values mean there is none.
    /// </summary>
    [Theory]
    [InlineData("1", "0", true)]
    [InlineData("3", "00", true)]
    [InlineData("1", "1", false)]
    [InlineData("", "0", false)]
    [InlineData(null, "0", false)]
    [InlineData("1", "", false)]
    [InlineData("1", null, false)]
    [InlineData("rock", "0", false)]
    [InlineData("1", "none", false)]
    public void Interrupted_match(string? userHand, string? reward, bool interrupted)
    {
        save.lastrps = new Rep_RPSData { user_hand = userHand, reward = reward };
        Assert.Equal(interrupted, save.isSuspensionMiniGame());
        save.delSuspensionMinigame();
        Assert.False(save.isSuspensionMiniGame());
        Assert.Equal("", save.lastrps.reward);
    }

    [Fact]
    public void Favourites_are_stored_under_the_item_member_name_and_reloaded_after_each_inventory_record()
    {
        var items = save.items;
        var goods = new GoodsInfomationSet(items.stats.getItemStats(ItemName.Goods705), Inv.getItemStats(ItemName.Goods705));
        goods.inv.isFavorite = true;
        save.SaveGoodsFavorite(goods);
        Assert.Equal(1, prefs.GetInt("Goods705"));
        Assert.True(save.LoadGoodsFavorite(ItemName.Goods705));

        // The flag changes in memory only. A record for another item, 21 for Goods001, then makes
        // the inventory reload the stored flags, and the stored 1 replaces the unsaved false.
        goods.inv.isFavorite = false;
        Inv.ConvertToApiResponce(new Rep_InventoryData { itemid = "21" });
        Assert.Equal(1, Inv.getNow(ItemName.Goods001));
        Assert.True(goods.inv.isFavorite);
    }

    [Fact]
    public void Init_gives_fresh_containers()
    {
        var oldItems = save.items;
        save.mails.addData(1, ItemName.LP, 1, "", "", 0, 0);
        save.Init();
        Assert.NotSame(oldItems, save.items);
        Assert.Empty(save.mails.list);
        Assert.Empty(save.gachas.list);
        Assert.Empty(save.shops.list);
        Assert.Null(save.lastrps.reward);
    }
}
