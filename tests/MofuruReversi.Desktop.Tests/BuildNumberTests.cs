/*
 * Compares the version stamped into the built desktop assembly with what the game's code reports:
 * the build number has to follow the version in the file version, and the label has to equal its
 * first three parts.
 */
using MofuruReversi.Framework;
using MofuruReversi.Framework.Boot;

namespace MofuruReversi.Desktop.Tests;

public sealed class BuildNumberTests
{
    [Fact]
    public void The_desktop_program_carries_its_build_number_in_its_file_version()
    {
        var number = ApplicationBuildVersion.BuildNumberOf(typeof(Program).Assembly);
        Assert.Matches(@"^\d+$", number);
        // The literal prefix has to move with the program's version.
        Assert.StartsWith("1.1.4." + number, System.Diagnostics.FileVersionInfo.GetVersionInfo(typeof(Program).Assembly.Location).FileVersion);
    }
}

public sealed class VersionTests
{
    [Fact]
    public void The_version_label_shows_the_version_the_program_is_built_as()
    {
        var file = System.Diagnostics.FileVersionInfo.GetVersionInfo(typeof(Program).Assembly.Location);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameConstants.ApplicationVersion);
        Assert.Equal($"{file.FileMajorPart}.{file.FileMinorPart}.{file.FileBuildPart}", GameConstants.ApplicationVersion);
    }
}
