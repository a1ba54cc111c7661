/*
 * Times the start-up and save paths of SaveData beside raw file and JSON work on the same data.
 * Setup writes a profile into a temporary folder, keeps its preferences bytes, builds an inventory
 * answer and prepares two long-lived instances: loaded for favourites and answers, saving for the
 * writes. BenchmarkDotNet runs Setup once before a benchmark's invocations, not between them, so
 * what one invocation changes is there for the next. Cleanup removes the folder.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Vesk.Platform.Services;

/// <summary>
/// The player state's start-up costs: building the catalogue and inventory, reading and writing
/// the preferences file with a favourite mark for every item, and applying the full inventory
/// answer. Each raw baseline does the same file or JSON work without the model on top.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayerStateBenchmarks
{
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 12, 0, 0));
    private string profile = "";
    private string preferencesPath = "";
    private byte[] preferencesBytes = [];
    private string inventoryAnswer = "";
    private SaveData loaded = null!;
    private SaveData saving = null!;

    [GlobalSetup]
    public void Setup()
    {
        profile = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N"));
        var save = new SaveData(clock, new FilePreferencesStore(profile, clock), new FileSecretStore(profile, clock));
        save.Load();
        foreach (var (name, inv) in save.items.inventory.list)
        {
            // About a third become favourites, but SaveGoodsFavorite is called for the others too,
            // so that the file covers the whole catalogue.
            inv.isFavorite = (int)name % 3 == 0;
            save.SaveGoodsFavorite(new GoodsInfomationSet(save.items.stats.getItemStats(name), inv));
        }
        save.Save();
        preferencesPath = Path.Combine(profile, FilePreferencesStore.FileName);
        preferencesBytes = File.ReadAllBytes(preferencesPath);

        // Ids 21 to 725, 705 in all, matching the count field. In these $$ strings a single brace
        // is literal JSON and a double one inserts a value.
        var records = Enumerable.Range(21, 705).Select(id => $$"""{"itemid":"{{id}}","datetime":"2026-12-01 10:00:00"}""");
        inventoryAnswer = $$"""{"error":"0","count":"705","inventory":[{{string.Join(",", records)}}]}""";

        loaded = new SaveData(clock, new FilePreferencesStore(profile, clock), new MemorySecretStore());
        // A folder of its own keeps these writes away from the file that Load and RawRead read;
        // lying below the profile, it goes with it in Cleanup.
        saving = new SaveData(clock, new FilePreferencesStore(Path.Combine(profile, "saving"), clock), new MemorySecretStore());
        foreach (var name in saving.items.stats.list.Keys) saving.SaveGoodsFavorite(new GoodsInfomationSet(saving.items.stats.getItemStats(name),
            saving.items.inventory.getItemStats(name)));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(profile, recursive: true);

    [Benchmark(Description = "parse the embedded item table (first start only)")]
    public object ParseItemTable() => BuiltInItemTable.Read();

    [Benchmark(Description = "new SaveData (catalogue, inventory, 18 mails)")]
    public SaveData CreateSaveData() => new(clock, new MemoryPreferencesStore(), new MemorySecretStore());

    [Benchmark(Description = "raw: read preferences file bytes")]
    public byte[] RawRead() => File.ReadAllBytes(preferencesPath);

    /// <summary>
    /// Creates a new store on each call, since opening the file is part of what is measured.
    /// </summary>
    [Benchmark(Description = "Load: open preferences file (725 favourites) + SaveData.Load")]
    public SaveData Load()
    {
        var save = new SaveData(clock, new FilePreferencesStore(profile, clock), new MemorySecretStore());
        save.Load();
        return save;
    }

    [Benchmark(Description = "LoadGoodsFavoriteALL")]
    public void LoadFavorites() => loaded.LoadGoodsFavoriteALL();

    /// <summary>
    /// Writes beside the real file, which stays as Setup left it.
    /// </summary>
    [Benchmark(Description = "raw: write preferences bytes (no fsync, no rename)")]
    public void RawWrite() => File.WriteAllBytes(preferencesPath + ".raw", preferencesBytes);

    [Benchmark(Description = "Save: 725 favourites, atomic write with fsync")]
    public void Save()
    {
        // Flips between 0.2 and 0.3 so that each save has a changed value to write.
        saving.volumeBGM = saving.volumeBGM == 0.2f ? 0.3f : 0.2f;
        saving.Save();
    }

    [Benchmark(Description = "raw: JsonDocument.Parse of the 705-entry answer")]
    public int RawParseAnswer()
    {
        using var doc = JsonDocument.Parse(inventoryAnswer);
        return doc.RootElement.GetProperty("inventory").GetArrayLength();
    }

    /// <summary>
    /// Works on the shared instance, so from the second invocation on the same 705 records are
    /// applied over themselves.
    /// </summary>
    [Benchmark(Description = "ResponseData.Parse + apply 705-entry inventory answer")]
    public void ParseAndApplyInventory()
    {
        var answer = ResponseData.Parse(inventoryAnswer);
        loaded.items.inventory.ConvertToApiResponce(answer);
    }

    /// <summary>
    /// Passes the records one by one, 705 calls in place of one, after the same parse.
    /// </summary>
    [Benchmark(Description = "same, one favourite reload per record")]
    public void ApplyInventoryPerRecord()
    {
        var answer = ResponseData.Parse(inventoryAnswer);
        foreach (var record in answer.Entries(answer.inventory, "inventory")) loaded.items.inventory.ConvertToApiResponce(record);
    }
}
