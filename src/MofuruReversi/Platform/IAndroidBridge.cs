namespace MofuruReversi.Platform;

/// <summary>
/// The bridge to the Android runtime: Java objects reached by method calls and field reads.
/// Only an Android build has a runtime behind it; elsewhere every call fails.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The activity the game runs in; the caller releases it.</summary>
    IAndroidObject GetCurrentActivity();
}

/// <summary>A Java object held through the bridge; disposing it releases the reference.</summary>
public interface IAndroidObject : IDisposable
{
    /// <summary>Calls a method that returns an object; the caller releases the result.</summary>
    IAndroidObject CallObject(string method, params object[] args);

    T Call<T>(string method, params object[] args);

    T GetField<T>(string field);
}
