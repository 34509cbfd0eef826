namespace MofuruReversi.Tests.Online.Support;

/// <summary>Waits for a condition that other threads make true, within a bound.</summary>
public static class Eventually
{
    public static async Task Until(Func<bool> condition, TimeSpan timeout, string what, Func<string>? details = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"not within {timeout.TotalMilliseconds} ms: {what}" + (details is null ? "" : "\n" + details()));
            }

            await Task.Delay(5);
        }
    }
}
