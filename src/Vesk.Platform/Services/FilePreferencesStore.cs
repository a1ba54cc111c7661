/*
 * Loads saved preferences into a dictionary once, at construction, and serves reads and changes
 * from memory until a save writes them out. The boxed type of a value, int, float or string,
 * decides which getter returns it and which JSON section it is written to. Setters and deletions
 * mark the store dirty, and only a successful save clears that mark, so changes not followed by a
 * save are lost when the process ends. Neither the dictionary nor the flag is locked, so callers
 * must not overlap their calls.
 */
using System.Text.Json;

namespace Vesk.Platform.Services;

/// <summary>
/// Preferences kept in one JSON file in the player's data folder, replaced atomically on
/// <see cref="Save"/>. A file that cannot be read is logged, renamed aside for inspection, and the
/// store starts empty so that the game falls back to its defaults.
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string FileName = "preferences.json";

    /// <summary>
    /// Parse accepts only this exact number. Raising it without teaching Parse the older layout
    /// would send existing files down the damaged path and reset the player to defaults.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>
    /// A key holds one value across the three types, so setting a float replaces an int of the same
    /// name. Keys are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    public FilePreferencesStore(string dataFolder, IClock? clock = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        // Must follow the FilePath assignment, which Read depends on. The clock only stamps the
        // name of a damaged copy.
        Read(clock ?? new SystemClock());
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was put aside at start (or why it could not be), null when it was read or absent.</summary>
    public string? DamagedCopy { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    /// <summary>
    /// The stored type must match, with no conversion: after SetInt("a", 3), GetFloat("a") returns
    /// its default although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value);

    /// <summary>
    /// The |= keeps an earlier pending change when the key is absent, and still runs Remove when
    /// dirty is already true.
    /// </summary>
    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>Writes the file if anything changed. A failed write is logged and kept pending for the next call.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences]: could not write {FilePath}: {e.Message}");
        }
    }

    private void Put(string key, object value)
    {
        // Boxed Equals compares type as well as value, so int 1 replaced by float 1 counts as a
        // change, while storing NaN over NaN does not.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            WriteSection<int>(w, "ints", (wr, v) => wr.WriteNumberValue(v));
            WriteSection<float>(w, "floats", (wr, v) =>
            {
                // JSON numbers cannot express NaN or infinity, and the writer throws on them, so
                // they go out as strings that Parse turns back into floats.
                if (float.IsFinite(v)) wr.WriteNumberValue(v);
                else wr.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            WriteSection<string>(w, "strings", (wr, v) => wr.WriteStringValue(v));
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposal flushes its last bytes into the
        // buffer.
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteSection<T>(Utf8JsonWriter w, string name, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            if (value is not T typed) continue;
            w.WritePropertyName(key);
            write(w, typed);
        }
        w.WriteEndObject();
    }

    private void Read(IClock clock)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences]: could not read {FilePath}: {e.Message}; using defaults.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionary as it goes, so a bad entry in "floats" would otherwise
            // leave the "ints" already loaded.
            values.Clear();
            var aside = TryKeepAside(clock);
            DamagedCopy = aside;
            Log.Error($"[Preferences]: {FilePath} is damaged ({e.Message}); kept as {aside}; using defaults.");
        }
    }

    private string TryKeepAside(IClock clock)
    {
        try
        {
            return AtomicFile.KeepAside(FilePath, clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(not renamed: {e.Message})";
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.GetInt32() != FormatVersion)
            throw new InvalidDataException("unknown format version");
        // Entries bypass Put, so loading leaves the store clean. A fraction or an out-of-range
        // number such as 3000000000 throws FormatException, which Read treats as damage.
        foreach (var p in Section(root, "ints")) values[p.Name] = p.Value.GetInt32();
        foreach (var p in Section(root, "floats"))
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String
                ? float.Parse(p.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                : p.Value.GetSingle();
        foreach (var p in Section(root, "strings"))
            values[p.Name] = p.Value.GetString() ?? throw new InvalidDataException($"string '{p.Name}' is null");
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        // An absent section counts as empty, not as damage.
        if (!root.TryGetProperty(name, out var section)) return [];
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}' is not an object");
        return section.EnumerateObject();
    }
}
