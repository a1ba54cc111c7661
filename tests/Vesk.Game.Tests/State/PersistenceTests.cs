/*
 * Checks what a player state keeps across restarts and which game a static lookup such as
 * SaveData.Instance belongs to. For the first, Start loads a SaveData with real file stores over a
 * temporary profile folder, and a second Start stands for a restart. For the second, Game builds a
 * headless game with in-memory stores and a session, and the tests switch between runtimes. The
 * class is in the log capture collection, so it does not run in parallel with other classes there.
 */
using Vesk.Platform;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using VeskProjectCode;

/// <summary>A new player state over the same profile folder must see what the last one saved.</summary>
[Collection(LogCapture.Collection)]
public class PersistenceTests : IDisposable
{
    private readonly string profile = Path.Combine(Path.GetTempPath(), "vesk-profile-" + Guid.NewGuid().ToString("N"));
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 20, 15, 0));

    /// <summary>
    /// The folder may not exist, as a test that uses no file store need not create it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
    }

    /// <summary>What the app does at start: real stores over the profile folder.</summary>
    private SaveData Start()
    {
        var save = new SaveData(clock, new FilePreferencesStore(profile, clock), new FileSecretStore(profile, clock), new PrivateFiles(profile));
        save.Load();
        return save;
    }

    /// <summary>
    /// Sets the flag on the inventory entry and hands it over with the item's stats;
    /// SaveGoodsFavorite does the storing.
    /// </summary>
    private static void MarkFavorite(SaveData save, ItemName item)
    {
        var inv = save.items.inventory.getItemStats(item);
        inv.isFavorite = true;
        save.SaveGoodsFavorite(new GoodsInfomationSet(save.items.stats.getItemStats(item), inv));
    }

    [Fact]
    public void Identity_settings_and_favourites_survive_a_restart()
    {
        var first = Start();
        first.volumeBGM = 0.65f;
        // Zero is a real setting and must come back as 0, not as a default. The SE volume is left
        // alone and is expected at its default, 0.4.
        first.volumeVoice = 0f;
        first.enableLifeNotif = true;
        first.isParm = true;
        first.isTutorialView = true;
        first.plaied_Minigame = true;
        first.userID = "アメロのファン";
        MarkFavorite(first, ItemName.Goods001);
        MarkFavorite(first, ItemName.Goods705);
        first.Save();

        var second = Start();
        Assert.Equal((first.uniqueID, first.cognitoPass), (second.uniqueID, second.cognitoPass));
        Assert.Equal((0.65f, 0.4f, 0f), (second.volumeBGM, second.volumeSE, second.volumeVoice));
        Assert.Equal((true, false, true, true, true),
            (second.enableLifeNotif, second.enableNewsNotif, second.isParm, second.isTutorialView, second.plaied_Minigame));
        Assert.Equal("アメロのファン", second.userID);

        // The answer owns just item 725. Goods001 must still be a favourite afterwards, so
        // favourites do not depend on ownership.
        second.items.inventory.ConvertToApiResponce(ResponseData.Parse("""{"error":"0","count":"1","inventory":[{"itemid":"725"}]}"""));
        Assert.True(second.items.inventory.getFavorite(ItemName.Goods705));
        Assert.True(second.items.inventory.getFavorite(ItemName.Goods001));
        Assert.False(second.items.inventory.getFavorite(ItemName.Goods704));

        var plain = File.ReadAllText(Path.Combine(profile, FilePreferencesStore.FileName));
        Assert.DoesNotContain(first.cognitoPass, plain);
    }

    [Fact]
    public void A_preferences_file_cut_short_mid_write_starts_from_defaults_but_keeps_the_identity()
    {
        var first = Start();
        first.userID = "途中で切れる";
        first.Save();
        var path = Path.Combine(profile, FilePreferencesStore.FileName);
        var bytes = File.ReadAllBytes(path);
        // Half of the file is left, as if the write had stopped midway.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        using var log = new LogCapture();
        var second = Start();

        // The preferences are unreadable, so the name must come from the stored identity, while
        // the volume falls back to its default of 0.2.
        Assert.Equal("途中で切れる", second.userID);
        Assert.Equal(0.2f, second.volumeBGM);
        Assert.Equal((first.uniqueID, first.cognitoPass), (second.uniqueID, second.cognitoPass));
        Assert.Contains(log.Messages, m => m.StartsWith("[Preferences]:"));
        // The damaged file is set aside under a new name instead of being lost when fresh
        // preferences are written.
        Assert.Single(Directory.GetFiles(profile, "preferences.corrupt-*"));
    }

    /// <summary>
    /// Puts the name into the preferences before the session starts, so that a later Load finds it.
    /// Stores are in memory and new for each call, so two games share no saved data.
    /// </summary>
    private HeadlessGame Game(string userId)
    {
        var prefs = new MemoryPreferencesStore();
        prefs.SetString("UserID", userId);
        var game = new HeadlessGame(new ResourceStore(profile),
            new PlatformServices { Clock = clock, Preferences = prefs, Secrets = new MemorySecretStore() });
        GameSession.Start(game.Runtime);
        return game;
    }

    [Fact]
    public void Each_game_has_its_own_player_state_over_its_own_services()
    {
        using var first = Game("ランタイムの人");
        var save = SaveData.getInstance();
        save.Load();
        Assert.Same(save, SaveData.Instance);
        Assert.Equal("ランタイムの人", save.userID);
        Assert.Empty(save.mails.list);

        // Starting the second game makes it the current one, so the static lookups now reach its
        // state.
        using var second = Game("二人目");
        SaveData.getInstance().Load();
        Assert.Equal("二人目", SaveData.Instance.userID);
        // Switching back returns the very same SaveData, still loaded, and not a new one.
        first.Runtime.MakeCurrent();
        Assert.Same(save, SaveData.Instance);

        var replacement = Start();
        GameSession.Current.UseSave(replacement);
        Assert.Same(replacement, SaveData.Instance);
    }

    [Fact]
    public async Task Without_a_runtime_the_player_state_is_a_logged_error()
    {
        using var log = new LogCapture();
        Task outside;
        // Without this the task would inherit the test's execution context and could see a runtime
        // set there. The flow must be restored on the thread that suppressed it, so the await
        // comes after the block.
        using (ExecutionContext.SuppressFlow())
        {
            outside = Task.Run(() =>
            {
                Assert.Throws<InvalidOperationException>(() => SaveData.getInstance());
                Assert.Throws<InvalidOperationException>(() => GameSettings.Current);
            });
        }
        await outside;
        Assert.Contains(log.Messages, m => m.StartsWith("[Runtime]: no game runtime"));
    }
}
