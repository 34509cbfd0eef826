/*
 * Checks which folder the saves go to and which files lie in it. ResolveDataDirectory is given its
 * arguments and a lookup function for environment variables, so the cases run without touching the
 * real environment.
 */
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Tests.Framework;

public sealed class SaveDataLocationTests
{
    /// <summary>
    /// Sources rank from the command line through MOFURU_DATA_DIR and XDG_DATA_HOME down to the
    /// home folder. The first two are used as they stand, while the data home gets the program's
    /// folder appended. A relative XDG_DATA_HOME is passed over.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        // args, MOFURU_DATA_DIR, XDG_DATA_HOME, expected folder (HOME is /home/player)
        { [], null, null, "/home/player/.local/share/MofuruReversi" },
        { [], null, "/data/xdg", "/data/xdg/MofuruReversi" },
        { [], null, "relative/xdg", "/home/player/.local/share/MofuruReversi" },
        { [], "/srv/saves", "/data/xdg", "/srv/saves" },
        { ["--data-dir", "/opt/mine"], "/srv/saves", "/data/xdg", "/opt/mine" },
        { ["--lang", "en", "--data-dir=/opt/eq"], "/srv/saves", null, "/opt/eq" },
        { ["--data-dir", "/opt/a b/c"], null, null, "/opt/a b/c" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCommandLineBeatsTheEnvironmentWhichBeatsTheDataHome(string[] args, string? dataDir, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["MOFURU_DATA_DIR"] = dataDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/player",
        };

        Assert.Equal(expected, SaveDataLocation.ResolveDataDirectory(args, name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void ADataDirOptionWithoutAFolderIsAnError(string option)
    {
        // Both spellings lack a value, and the call must throw instead of quietly falling back to
        // another folder.
        Assert.Throws<ArgumentException>(() => SaveDataLocation.ResolveDataDirectory([option], _ => null));
    }

    [Fact]
    public void TheFilesLieSideBySideInTheFolder()
    {
        Assert.Equal(Path.Combine("/d", "save.db"), SaveDataLocation.SaveFilePath("/d"));
        Assert.Equal(Path.Combine("/d", "preferences.db"), SaveDataLocation.PreferencesFilePath("/d"));
    }
}
