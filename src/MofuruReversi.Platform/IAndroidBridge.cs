namespace MofuruReversi.Platform;

/// <summary>
/// The bridge to the Android runtime: Java objects reached by method calls and field reads.
/// Only an Android build has a runtime behind it; elsewhere every call fails.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The activity the game runs in; the caller releases it.</summary>
    IAndroidObject GetCurrentActivity();

    /// <summary>A handle of a Java class, whose calls are its static methods; the caller releases it.</summary>
    IAndroidObject FindClass(string className) =>
        throw new PlatformNotSupportedException("no Android runtime on this platform");
}

/// <summary>A Java object held through the bridge; disposing it releases the reference.</summary>
public interface IAndroidObject : IDisposable
{
    /// <summary>Calls a method that returns an object; the caller releases the result.</summary>
    IAndroidObject CallObject(string method, params object[] args);

    T Call<T>(string method, params object[] args);

    /// <summary>Calls a method that returns nothing.</summary>
    void Call(string method, params object[] args) => Call<object?>(method, args);

    T GetField<T>(string field);
}
