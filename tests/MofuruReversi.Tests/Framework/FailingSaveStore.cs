using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

/// <summary>Passes everything to a real store but fails like a full disk when one key is written, or every key while <see cref="Full"/>.</summary>
public sealed class FailingSaveStore(ISaveStore inner, string? failOnKey = null) : ISaveStore
{
    public bool Full { get; set; }

    /// <summary>The one key that does not fit (a large write on a nearly full disk), while others do.</summary>
    public string? FailOnKey { get; set; } = failOnKey;

    public int FailedWrites { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);

    public bool TryGetInt(string key, out int value) => inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => inner.TryGetString(key, out value);

    public bool TryGetBool(string key, out bool value) => inner.TryGetBool(key, out value);

    public void SetInt(string key, int value) => Write(key, () => inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Write(key, () => inner.SetFloat(key, value));

    public void SetString(string key, string value) => Write(key, () => inner.SetString(key, value));

    public void SetBool(string key, bool value) => Write(key, () => inner.SetBool(key, value));

    public void DeleteKey(string key) => Write(key, () => inner.DeleteKey(key));

    public void RunAtomically(Action writes) => inner.RunAtomically(writes);

    public void Dispose()
    {
        // The inner store belongs to the test's fixture.
    }

    private void Write(string key, Action write)
    {
        if (Full || key == FailOnKey)
        {
            FailedWrites++;
            throw new IOException($"disk full while writing {key}");
        }

        write();
    }
}
