/*
 * Turns the command line and the environment into one folder path, and that folder into the paths
 * of the two files that start-up opens. ResolveDataDirectory returns at the first source that
 * names a folder and falls back to UserDataHome when none does. No state is kept between calls,
 * and environment variables are read through the delegate passed in. The game's own folder is only
 * named here; SaveFilesStartup creates it.
 */
namespace MofuruReversi.Framework.Save;

/// <summary>
/// Where the save file and the preferences file live: the player's data folder
/// (XDG data home on Linux), unless the command line or the environment names another.
/// </summary>
public static class SaveDataLocation
{
    public const string DataDirectoryOption = "--data-dir";
    public const string DataDirectoryVariable = "MOFURU_DATA_DIR";
    public const string FolderName = "MofuruReversi";
    public const string SaveFileName = "save.db";
    public const string PreferencesFileName = "preferences.db";

    /// <summary>
    /// The data folder: <c>--data-dir PATH</c> (or <c>--data-dir=PATH</c>) first, then
    /// <c>MOFURU_DATA_DIR</c>, then the platform's per-user data folder with "MofuruReversi".
    /// </summary>
    public static string ResolveDataDirectory(IReadOnlyList<string> args, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == DataDirectoryOption)
            {
                // A missing or blank path throws instead of falling through to the environment, so
                // the game does not quietly open a different save.
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    throw new ArgumentException($"{DataDirectoryOption} needs a folder path.", nameof(args));
                }

                // A relative path is resolved against the current working directory, and the first
                // matching option ends the search.
                return Path.GetFullPath(args[i + 1]);
            }

            if (args[i].StartsWith(DataDirectoryOption + "=", StringComparison.Ordinal))
            {
                // The option has 10 characters, so the slice starts at 11, past the "=":
                // "--data-dir=/tmp/x" gives "/tmp/x".
                var value = args[i][(DataDirectoryOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                {
                    throw new ArgumentException($"{DataDirectoryOption} needs a folder path.", nameof(args));
                }

                return Path.GetFullPath(value);
            }
        }

        var fromEnvironment = getEnvironmentVariable(DataDirectoryVariable);
        // A blank variable counts as unset, unlike a blank option, which throws.
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        return Path.Combine(UserDataHome(getEnvironmentVariable), FolderName);
    }

    public static string SaveFilePath(string dataDirectory) => Path.Combine(dataDirectory, SaveFileName);

    public static string PreferencesFilePath(string dataDirectory) => Path.Combine(dataDirectory, PreferencesFileName);

    private static string UserDataHome(Func<string, string?> getEnvironmentVariable)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG: only an absolute XDG_DATA_HOME counts; otherwise ~/.local/share.
            var xdg = getEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return xdg;
            }

            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            // With HOME=/home/ann this gives /home/ann/.local/share, to which the caller adds
            // FolderName.
            return Path.Combine(home, ".local", "share");
        }

        // Without Create, a folder that does not exist yet comes back as an empty string, and the
        // combined path would become relative.
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
    }
}
