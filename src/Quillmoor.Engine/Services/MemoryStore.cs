namespace Quillmoor.Engine.Services;

/// <summary>A store that lives in memory only: headless runs and tests.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    /// <summary>
    /// Room for every key a game writes (its settings, records and the saved run, one best score
    /// per level), so a key first written in the middle of play allocates nothing.
    /// </summary>
    public const int ExpectedKeys = 128;

    private readonly Dictionary<string, StoredValue> values = new(ExpectedKeys, StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public IReadOnlyDictionary<string, StoredValue> Values => values;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => values[key] = StoredValue.Of(value);
    public void SetFloat(string key, float value) => values[key] = StoredValue.Of(value);
    public void SetString(string key, string value) => values[key] = StoredValue.Of(value);

    public void Flush() => FlushCount++;
}

public enum StoredKind : byte { Int, Float, String }

/// <summary>One stored value with its kind; a read of another kind sees the default.</summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value ?? "");
}
