namespace Quillmoor.Engine.Services;

/// <summary>
/// The persistent key-value store: 32-bit ints, 32-bit floats and strings under string keys.
/// Every read passes the value to return when the key was never written, or was written as
/// another kind. Writes are visible to every later read at once; <see cref="Flush"/> makes them
/// durable now. Implementations never throw from these calls: a store that cannot reach its
/// medium logs that and keeps serving from memory.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    void Flush();
}
