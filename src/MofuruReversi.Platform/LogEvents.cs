using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>Event ids with a meaning for where a log line goes.</summary>
public static class LogEvents
{
    /// <summary>
    /// A line for the log file only: an ordinary state worth keeping for whoever reads the log
    /// (a house-ad service that is not running), which the console would show as a fault.
    /// </summary>
    public static readonly EventId FileOnly = new(9001, "FileOnly");
}
