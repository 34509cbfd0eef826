/*
 * Picks a random enum value by sorting the values on random keys.
 */
namespace MofuruReversi.Framework.Util;

/// <summary>A random value of an enumeration.</summary>
public static class EnumExtension
{
    private static readonly Random Generator = new();
    private static readonly Lock GeneratorLock = new();

    public static T Random<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        // Random instances are not thread-safe; First runs the lazy sort inside the lock.
        lock (GeneratorLock)
            return values.OrderBy(_ => Generator.Next()).First();
    }
}
