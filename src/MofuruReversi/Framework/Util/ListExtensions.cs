/*
 * Picks random list elements and treats index 0 as the top of a stack.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Util;

/// <summary>Random picks and a stack on the front of a list.</summary>
public static class ListExtensions
{
    public static T GetRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) LogError("list is emtpy");
        // An empty list still throws after the log entry: Next(0) gives 0, and index 0 does not
        // exist.
        return list[Random.Shared.Next(list.Count)];
    }

    public static T Peek<T>(this IList<T> list) => list[0];

    public static T Pop<T>(this IList<T> list)
    {
        var item = list[0];
        // On a List<T> this shifts the remaining items down, so cost grows with length.
        list.RemoveAt(0);
        return item;
    }

    public static void Push<T>(this IList<T> list, T item) => list.Insert(0, item);

    internal static void LogError(string message)
    {
        // Without a current host the message is dropped.
        var factory = GameHost.CurrentOrNull?.LoggerFactory;
        factory?.CreateLogger("Framework.ListExtensions").LogError("{Message}", message);
    }
}
