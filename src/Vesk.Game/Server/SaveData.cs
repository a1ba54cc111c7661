using System.Globalization;
using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>
/// The player state every screen reads: settings, identity, life recovery, the probability
/// change, the free draw, the last match, and the item, gacha, mail and shop containers. Only
/// settings, identity and favourite marks persist; the rest is rebuilt from the server each start.
/// </summary>
public sealed class SaveData
{
    public const string CognitoPassKey = "CognitoPass";

    /// <summary>The album's favourites-first switch (<see cref="isFavorite"/>).</summary>
    public const string FavoriteFirstKey = "Favorite";

    private readonly IClock clock;
    private readonly IPreferencesStore preferences;
    private readonly ISecretStore secrets;
    private readonly IdentityStore identity;
    private readonly string? dataFolder;

    public const int PICKUPTIME_MINUTES = 30;
    public bool isParm;
    public int nowHPLevel = 1;
    public int useMinigameLP = 1;
    public int recoverySecond = 300;
    public bool enableLifeNotif;
    public bool enableNewsNotif;
    public float volumeBGM = 0.2f;
    public float volumeSE = 0.4f;
    public float volumeVoice = 1.0f;
    public bool isFirstMinigame = true;
    public bool isTutorialView;
    public bool isFavorite;
    public bool plaied_Minigame;
    public string appVersion = "1.0.8";
    public string appBuildVersion = "1.0.10";
    public string srvVersion = "";
    public string userID = "";
    public string uniqueID = NewGuid();
    public string cognitoPass = NewGuid();
    public string cognito_idToken = "";
    public int LP_RecoverMax = 5;
    public DateTime LP_RecoverStart;
    public DateTime LP_RecoverTarget;

    /// <summary>End of the running probability change; <c>default</c> when none runs.</summary>
    public DateTime HP_PickupTarget;

    public bool freegacha;
    public DateTime lastlogin;
    public ItemData items = null!;
    public GachaData gachas = null!;
    public MailData mails = null!;
    public ShopData shops = null!;
    public Rep_RPSData lastrps = null!;

    public SaveData(PlatformServices services) : this(services.Clock, services.Preferences, services.Secrets, services.Files) { }

    /// <param name="files">Where the identity's second copy is kept; without it the protected store alone holds it.</param>
    public SaveData(IClock clock, IPreferencesStore preferences, ISecretStore secrets, IPrivateFiles? files = null)
    {
        this.clock = clock;
        this.preferences = preferences;
        this.secrets = secrets;
        identity = new IdentityStore(secrets, files);
        dataFolder = files?.Root;
        Init();
    }

    /// <summary>This game's player state.</summary>
    public static SaveData Instance => VeskProjectCode.GameSession.Current.Save;

    /// <summary>
    /// A player state read from the device at once: a game started at a later scene than the title (a check, a
    /// benchmark) must never save defaults and a fresh identity over the player's own.
    /// </summary>
    public static SaveData LoadedFrom(PlatformServices services)
    {
        var save = new SaveData(services);
        save.Load();
        return save;
    }

    public static SaveData getInstance() => Instance;


    public void Init()
    {
        items = new ItemData(LoadGoodsFavoriteALL);
        gachas = new GachaData(clock);
        mails = new MailData(items.stats);
        shops = new ShopData(items.stats);
        lastrps = new Rep_RPSData();
        useMinigameLP = 1;
        appVersion = "1.0.8";
        recoverySecond = 300;
        appBuildVersion = "1.0.10";
    }

    /// <summary>
    /// Reads settings and identity from the device. The identity comes from its own two places, so a damaged
    /// preferences file never costs it; one kept only where older builds kept it is moved there.
    /// </summary>
    public void Load()
    {
        volumeBGM = preferences.GetFloat("volBGM", 0.2f);
        volumeSE = preferences.GetFloat("volSE", 0.4f);
        volumeVoice = preferences.GetFloat("volVoice", 1.0f);
        enableLifeNotif = preferences.GetInt("pushLife", 0) == 1;
        enableNewsNotif = preferences.GetInt("pushNews", 0) == 1;
        isParm = preferences.GetInt("Parms", 0) == 1;
        isTutorialView = preferences.GetInt("Tuto", 0) == 1;
        plaied_Minigame = preferences.GetInt("Plaied", 0) == 1;
        isFavorite = preferences.GetInt(FavoriteFirstKey, 0) == 1;
        userID = preferences.GetString("UserID", "");
        IdentityUnreadable = false;
        if (identity.Load() is { } stored)
        {
            uniqueID = stored.UniqueId;
            cognitoPass = stored.Password;
            if (stored.UserName.Length > 0) userID = stored.UserName;
            return;
        }
        if (identity.FoundOnlyDamaged && !(preferences.HasKey("UniqueID") && HasLegacyPassword))
        {
            // Both places damaged: logging in with a made-up identity would only fail, and each failure counts towards
            // the pool's lockout. The title offers the take-over or a new game instead.
            Log.Error("[SaveData]: the identity is damaged in both its places and cannot be read; the title offers the take-over or a new game.");
            IdentityUnreadable = true;
            userID = "";
            uniqueID = NewGuid();
            cognitoPass = NewGuid();
            return;
        }
        var legacy = preferences.HasKey("UniqueID");
        uniqueID = legacy ? preferences.GetString("UniqueID") : NewGuid();
        cognitoPass = LoadCognitoPass();
        if (legacy && StoreIdentity() is null) Log.Info("[SaveData]: the identity moved to its own storage.");
    }

    /// <summary>
    /// The last <see cref="Load"/> found the identity damaged in both its places: the player must take the account
    /// over or start anew.
    /// </summary>
    public bool IdentityUnreadable { get; private set; }

    /// <summary>Whether the title still has to say so: true the first time it is asked after a load that found it.</summary>
    public bool TakeUnreadableIdentityNotice()
    {
        var pending = IdentityUnreadable && !unreadableNoticeShown;
        unreadableNoticeShown |= pending;
        return pending;
    }

    private bool unreadableNoticeShown;

    private bool HasLegacyPassword => secrets.Get(CognitoPassKey) is not null || preferences.HasKey(CognitoPassKey);

    /// <summary>
    /// Writes the identity durably before anything relies on it (a sign-up). Returns null when it is stored,
    /// else the player's words for what failed.
    /// </summary>
    public string? StoreIdentity()
    {
        var failure = identity.Store(new PlayerIdentity(uniqueID, cognitoPass, userID));
        return failure is null ? null : IdentityStore.Describe(failure, dataFolder ?? "");
    }

    /// <summary>Forgets the identity on this device (the debug tools' profile reset).</summary>
    public void DeleteIdentity() => identity.Delete();

    public void Save()
    {
        preferences.SetFloat("volBGM", volumeBGM);
        preferences.SetFloat("volSE", volumeSE);
        preferences.SetFloat("volVoice", volumeVoice);
        preferences.SetInt("pushLife", enableLifeNotif ? 1 : 0);
        preferences.SetInt("pushNews", enableNewsNotif ? 1 : 0);
        preferences.SetInt("Parms", isParm ? 1 : 0);
        preferences.SetInt("Tuto", isTutorialView ? 1 : 0);
        preferences.SetInt("Plaied", plaied_Minigame ? 1 : 0);
        preferences.SetInt(FavoriteFirstKey, isFavorite ? 1 : 0);
        preferences.SetString("UserID", userID);
        preferences.SetString("UniqueID", uniqueID);
        preferences.Save();
        if (StoreIdentity() is { } failure) Log.Error("[SaveData]: the identity is not stored: " + failure.Replace('\n', ' '));
    }

    public void setParm(bool set) => isParm = set;

    public bool getParm() => isParm;

    /// <summary>Stores the item's favourite mark; it reaches the disk with the next <see cref="Save"/>.</summary>
    public void SaveGoodsFavorite(GoodsInfomationSet save_dat) =>
        preferences.SetInt(ItemNames.MemberName(save_dat.stats.name), save_dat.inv.isFavorite ? 1 : 0);

    public bool LoadGoodsFavorite(ItemName load_name) => preferences.GetInt(ItemNames.MemberName(load_name), 0) == 1;

    /// <summary>Sets every inventory record's favourite mark from the store.</summary>
    public void LoadGoodsFavoriteALL()
    {
        var inventory = items.inventory.list;
        foreach (var name in items.stats.list.Keys)
            if (inventory.TryGetValue(name, out var inv)) inv.isFavorite = LoadGoodsFavorite(name);
    }

    /// <summary>
    /// Applies the user record of "/user/login/" and the mailbox's presents it carries. Every value is read before any is applied, so
    /// a record with a bad value throws <see cref="ResponseFormatException"/> and changes nothing.
    /// </summary>
    public void ConvertLoginResponce(ResponseData dat)
    {
        var user = dat.user ?? throw new ResponseFormatException("The answer has no 'user' record.");
        var name = user.name ?? throw new ResponseFormatException("'user.name' is missing.");
        var lp = ServerFormat.ParseInt(user.lp, "user.lp");
        var tc = ServerFormat.ParseInt(user.tc, "user.tc");
        var ftc = ServerFormat.ParseInt(user.ftc, "user.ftc");
        var gp = ServerFormat.ParseInt(user.gp, "user.gp");
        var hp = ServerFormat.ParseInt(user.hp, "user.hp");
        var recoverStart = OptionalDateTime(user.lp_update_date, "user.lp_update_date");
        var pickupEnd = OptionalDateTime(user.hl_end_datetime, "user.hl_end_datetime");
        var login = OptionalDateTime(user.lastlogin, "user.lastlogin");
        var lastFreeDraw = ServerFormat.IsEmptyDate(user.free_gacha_date)
            ? (DateTime?)null
            : ServerFormat.ParseDate(user.free_gacha_date, "user.free_gacha_date");
        var presents = dat.mail is null ? null : new MailData(items.stats);
        presents?.ConvertToApiResponce(dat);

        userID = name;
        var inventory = items.inventory;
        inventory.Set(ItemName.LP, lp);
        inventory.Set(ItemName.CompTC, tc);
        inventory.Set(ItemName.FreeTC, ftc);
        inventory.Set(ItemName.GP, gp);
        inventory.Set(ItemName.HP, hp);
        if (recoverStart is { } startedAt)
        {
            LP_RecoverStart = startedAt;
            getLPRecoveryTime();
        }
        if (pickupEnd is { } endsAt) HP_PickupTarget = endsAt;
        if (login is { } loggedIn) lastlogin = loggedIn;
        freegacha = lastFreeDraw is not { } day || day.Date != clock.Now.Date;
        if (user.ar == "1") inventory.Set(ItemName.Goods001, 1);
        else if (user.ar == "2") inventory.Set(ItemName.Goods002, 1);
        if (presents is not null) mails.list = presents.list;
    }

    /// <summary>Applies "/onairbuff/get/": a broadcast-time bonus ends the probability
    /// change at its end time, unless the player's own runs at a higher level.</summary>
    public void ConvertOnairBuff(ResponseData dat)
    {
        if (dat.OnAirBuff != "1") return;
        try
        {
            var level = ServerFormat.ParseInt(dat.happylevel, "happylevel");
            if (HP_PickupTarget != default && level < items.inventory.getNow(ItemName.HPLevel)) return;
            if (!ServerFormat.IsEmptyDate(dat.end)) HP_PickupTarget = ServerFormat.ParseDateTime(dat.end, "end");
        }
        catch (ResponseFormatException e)
        {
            Log.Error("OnairBuff Convert Error : " + e.Message);
        }
    }

    /// <summary>Regains <paramref name="addnum"/> lives and moves the recovery start on by as many periods.</summary>
    public void AddAutoHealLP(int addnum)
    {
        var inventory = items.inventory;
        var lives = inventory.getNow(ItemName.LP);
        if (lives >= LP_RecoverMax) return;
        LP_RecoverStart = LP_RecoverStart.AddSeconds((double)addnum * recoverySecond);
        inventory.Set(ItemName.LP, (int)Math.Min(LP_RecoverMax, (long)lives + addnum));
        if (inventory.getNow(ItemName.LP) >= LP_RecoverMax) VeskProjectCode.LifeNotice.LivesRefilled(this);
    }

    /// <summary>Adds the lives regained since the recovery start and returns the time until lives are full as mm:ss, or empty when full.</summary>
    public string getLPRecoveryTime()
    {
        var now = clock.Now;
        var lives = items.inventory.getNow(ItemName.LP);
        long toFull = (long)recoverySecond * (LP_RecoverMax - lives);
        // A recovery start after now (device clock behind the server) counts as just started.
        var elapsed = Math.Max(0L, (long)Math.Floor((now - LP_RecoverStart).TotalSeconds));
        if (recoverySecond > 0 && elapsed >= recoverySecond && lives < LP_RecoverMax)
            AddAutoHealLP((int)Math.Min(elapsed / recoverySecond, LP_RecoverMax - lives));

        var remaining = toFull - elapsed;
        var text = remaining > 0 ? $"{remaining / 60:00}:{remaining % 60:00}" : "";
        if (items.inventory.getNow(ItemName.LP) >= LP_RecoverMax) LP_RecoverStart = now;
        return text;
    }

    /// <summary>Starts the player's own probability change (after the server accepted it) and spends the level's happiness points.</summary>
    public void useHPPickup()
    {
        var inventory = items.inventory;
        HP_PickupTarget = clock.Now.AddMinutes(PICKUPTIME_MINUTES).AddSeconds(1);
        nowHPLevel = inventory.getNow(ItemName.HPLevel);
        var borders = inventory.HPLEVEL_BORDER;
        inventory.Use(ItemName.HP, borders[Math.Clamp(nowHPLevel - 2, 0, borders.Count - 1)]);
    }

    /// <summary>Time left of the running probability change: mm:ss, H:mm:ss, or whole days + "日"; empty when none runs.</summary>
    public string getHPTime()
    {
        if (HP_PickupTarget == default) return "";
        var left = HP_PickupTarget - clock.Now;
        if (left <= TimeSpan.Zero)
        {
            HP_PickupTarget = default;
            return "";
        }
        if (left < TimeSpan.FromMinutes(60)) return $"{left.Minutes:00}:{left.Seconds:00}";
        if (left < TimeSpan.FromHours(24)) return $"{left.Hours}:{left.Minutes:00}:{left.Seconds:00}";
        return $"{(int)left.TotalDays}日";
    }

    public bool canPickupUse()
    {
        getHPTime();
        return items.inventory.getNow(ItemName.HPLevel) != 1 && !isPickup();
    }

    public bool isPickup() => HP_PickupTarget != default;

    public bool EnableFreeGacha() => freegacha;

    /// <summary>The last match had its hands played but was never rewarded.</summary>
    public bool isSuspensionMiniGame() =>
        !string.IsNullOrEmpty(lastrps.user_hand) && !string.IsNullOrEmpty(lastrps.reward)
        && int.TryParse(lastrps.user_hand, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
        && int.TryParse(lastrps.reward, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var reward) && reward == 0;

    public void delSuspensionMinigame() => lastrps.reward = "";

    private string LoadCognitoPass()
    {
        var stored = secrets.Get(CognitoPassKey);
        if (stored is not null) return stored;
        if (!preferences.HasKey(CognitoPassKey)) return NewGuid();

        // Moved out of the plain store, where older builds kept it, once the identity's own storage holds it.
        var legacy = preferences.GetString(CognitoPassKey);
        cognitoPass = legacy;
        if (StoreIdentity() is not null) return legacy;
        preferences.DeleteKey(CognitoPassKey);
        preferences.Save();
        Log.Info("[SaveData]: user-pool password moved to protected storage.");
        return legacy;
    }

    private static DateTime? OptionalDateTime(string? value, string member) =>
        ServerFormat.IsEmptyDate(value) ? null : ServerFormat.ParseDateTime(value, member);

    private static string NewGuid() => Guid.NewGuid().ToString("D");
}
