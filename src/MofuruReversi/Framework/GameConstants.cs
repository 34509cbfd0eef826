/*
 * Gathers fixed game numbers as compile-time constants, and reads the version once from the
 * assembly's "ApplicationVersion" metadata, falling back to "0.0.0" when that entry or its value
 * is missing.
 */
using System.Reflection;

namespace MofuruReversi.Framework;

public static class GameConstants
{
    public const int LifeMaxNum = 5;
    public const int InitialHeartNum = 5;
    public const int HeartNumRecoverByMovie = 1;
    public const int WatchPointAddedVideoTimesPerDay = 10;
    public const float DefaultVolume = -20f;

    /// <summary>The game's version ("1.1.4"), set once for the whole build in Directory.Build.props.</summary>
    public static string ApplicationVersion { get; } = typeof(GameConstants).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "ApplicationVersion")?.Value ?? "0.0.0";
}
