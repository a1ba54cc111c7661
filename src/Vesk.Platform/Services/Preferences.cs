/*
 * Defines the contracts for settings and secrets, with dictionary-backed versions that forget
 * everything when the process ends. PlatformServices uses these in-memory versions unless others
 * are supplied; FilePreferencesStore and FileSecretStore are durable counterparts. Settings are
 * written out by an explicit Save, whereas ISecretStore has no such call.
 */
namespace Vesk.Platform.Services;

/// <summary>Named integers, floats and strings that persist across runs.</summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    /// <summary>
    /// In both stores here the default is returned when the key is missing and also when it holds a
    /// value of another type.
    /// </summary>
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();
}

/// <summary>Protected storage for secrets such as the user-pool password. Values are never logged.</summary>
public interface ISecretStore
{
    /// <summary>
    /// Null means that no secret is stored under the key.
    /// </summary>
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
}

/// <summary>In-memory preferences for tests.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly Dictionary<string, object> values = new();
    /// <summary>
    /// Counts calls to Save, including those with nothing changed, where FilePreferencesStore would
    /// skip the write.
    /// </summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// Overwrites whatever the key held, even a value of another type.
    /// </summary>
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() => SaveCount++;
}

public sealed class MemorySecretStore : ISecretStore
{
    private readonly Dictionary<string, string> values = new();
    /// <summary>
    /// Returns null for an absent key, as the interface's nullable result allows.
    /// </summary>
    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;
    public void Set(string key, string value) => values[key] = value;
    public void Delete(string key) => values.Remove(key);
}
