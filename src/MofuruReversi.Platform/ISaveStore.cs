namespace MofuruReversi.Platform;

/// <summary>
/// Typed values under string keys in one persistent file. Every write is durable when the
/// call returns. Reading a key that holds a value of another type raises
/// <see cref="SaveStoreException"/>, so a wrong key or a broken layout never reads as a default.
/// </summary>
public interface ISaveStore : IDisposable
{
    bool HasKey(string key);

    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, out string value);

    bool TryGetBool(string key, out bool value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void SetBool(string key, bool value);

    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: either every write inside it is
    /// stored, or (on an exception or a crash) none is. Calls may nest; the outermost commits.
    /// </summary>
    void RunAtomically(Action writes);

    int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var value) ? value : defaultValue;

    float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var value) ? value : defaultValue;

    string GetString(string key, string defaultValue = "") => TryGetString(key, out var value) ? value : defaultValue;

    bool GetBool(string key, bool defaultValue = false) => TryGetBool(key, out var value) ? value : defaultValue;
}
