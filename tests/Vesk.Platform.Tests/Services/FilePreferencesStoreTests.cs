/*
 * Checks how preferences are kept in a JSON file, including what happens after damage, a crash or
 * a failed write. Each test gets its own temporary folder, log capture and fixed clock, since
 * xUnit builds a new instance per test. A restart is played by calling Open again on the same
 * folder: the second store shares no memory with the first, so whatever it returns came from the
 * disk. Changes live in memory until Save.
 */
using Vesk.Platform.Services;

[Collection(LogCapture.Collection)]
public class FilePreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Fixed because the name of a file kept aside carries the time to the second, and a test has
    /// to spell that name out.
    /// </summary>
    private readonly FixedClock clock = new(new DateTime(2026, 12, 22, 9, 30, 15));

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private FilePreferencesStore Open() => new(folder.Path, clock);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var store = Open();
        store.SetFloat("volBGM", 0.2f);
        // NaN cannot be written as a JSON number, and int.MinValue below is the end of its range,
        // so both would show up a lossy encoding.
        store.SetFloat("odd", float.NaN);
        store.SetInt("Parms", 1);
        store.SetInt("neg", int.MinValue);
        store.SetString("UserID", "アメロ推し \"quoted\"\n");
        store.SetString("empty", "");
        store.Save();

        var again = Open();
        Assert.Equal(0.2f, again.GetFloat("volBGM"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(1, again.GetInt("Parms"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        Assert.Equal("アメロ推し \"quoted\"\n", again.GetString("UserID"));
        // An empty string is a stored value, not an absent key.
        Assert.True(again.HasKey("empty"));
        // volBGM was stored as a float, so asking for an int yields the given default 7 rather
        // than a converted 0.2.
        Assert.Equal(7, again.GetInt("volBGM", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_Save()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(store.FilePath));
        store.Save();
        store.DeleteKey("a");
        // The deletion has so far happened only in the first store's memory, so a newly opened one
        // still reads 1 until the next Save.
        Assert.Equal(1, Open().GetInt("a"));
        store.Save();
        Assert.False(Open().HasKey("a"));
    }

    [Fact]
    public void DeleteAll_clears_the_file_on_Save()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(Open().HasKey("b"));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.1)]
    [InlineData(0.97)]
    public void A_file_cut_short_mid_write_is_kept_aside_and_defaults_are_used(double keptFraction)
    {
        var store = Open();
        // Fifty entries make the file long enough for all three fractions to cut it somewhere
        // inside its contents.
        for (var i = 0; i < 50; i++) store.SetInt($"Goods{i:000}", 1);
        store.SetString("UniqueID", "6f1c1c2e-0000-4000-8000-000000000001");
        store.Save();
        var full = File.ReadAllBytes(store.FilePath);
        // The cast rounds down: a file of 1001 bytes at 0.5 keeps the first 500.
        var cut = full[..(int)(full.Length * keptFraction)];
        File.WriteAllBytes(store.FilePath, cut);

        var reopened = Open();

        Assert.False(reopened.HasKey("UniqueID"));
        var aside = folder.File("preferences.corrupt-20261222-093015.json");
        // The damaged bytes must be kept unchanged, and under the next assertion the normal path
        // must be free again, so the file is moved rather than copied.
        Assert.Equal(cut, File.ReadAllBytes(aside));
        Assert.False(File.Exists(reopened.FilePath));
        Assert.Contains(log.Messages, m => m.StartsWith("[Preferences]:") && m.Contains("damaged") && m.Contains(aside));

        reopened.SetInt("fresh", 2);
        reopened.Save();
        Assert.Equal(2, Open().GetInt("fresh"));
    }

    /// <summary>
    /// Rows cover text and a fraction where an int belongs, a null string, an array in place of a
    /// map, another format number, an array at the top, and no text. Most are valid JSON, so
    /// parsing without error is not sufficient.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"ints":{"a":"one"}}""")]
    [InlineData("""{"format":1,"ints":{"a":1.5}}""")]
    [InlineData("""{"format":1,"strings":{"a":null}}""")]
    [InlineData("""{"format":1,"floats":[]}""")]
    [InlineData("""{"format":2}""")]
    [InlineData("""[1,2]""")]
    [InlineData("")]
    public void A_file_of_the_wrong_shape_counts_as_damaged(string text)
    {
        File.WriteAllText(folder.File(FilePreferencesStore.FileName), text);
        var store = Open();
        Assert.False(store.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Messages, m => m.StartsWith("[Preferences]:") && m.Contains("damaged"));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_does_not_hide_the_last_good_contents()
    {
        var store = Open();
        store.SetString("UserID", "前の名前");
        store.Save();
        // The half-written JSON stands for a crash before the temp file replaced the real one. It
        // must be neither read on opening nor in the way of the next Save, which also has to leave
        // no temp file behind.
        File.WriteAllText(store.FilePath + ".tmp", """{"format":1,"strings":{"UserID":"半分""");

        var reopened = Open();
        Assert.Equal("前の名前", reopened.GetString("UserID"));
        reopened.SetString("UserID", "新しい名前");
        reopened.Save();
        Assert.Equal("新しい名前", Open().GetString("UserID"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_on_the_next_Save()
    {
        // An ordinary file sits where the store needs its folder, so the first Save cannot write.
        // It must log this and not throw.
        var blocker = folder.File("profile");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = new FilePreferencesStore(blocker, clock);
        store.SetInt("a", 1);

        store.Save();

        Assert.Contains(log.Messages, m => m.StartsWith("[Preferences]: could not write"));
        File.Delete(blocker);
        // Nothing is set again in between, so the value is written only if the failed Save left
        // the change marked as pending. Save must also create the folder, which no longer exists.
        store.Save();
        Assert.Equal(1, new FilePreferencesStore(blocker, clock).GetInt("a"));
    }
}
