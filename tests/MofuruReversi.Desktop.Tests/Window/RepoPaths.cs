/*
 * Works out paths from the folder the tests run in: Root climbs to the folder that holds the
 * solution file, and the other two properties build on it. Nothing is cached, so each read goes to
 * the disk again.
 */
namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>Where the repository, the built game and the screenshots are.</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "MofuruReversi.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root (MofuruReversi.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game built in the same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            // .../tests/MofuruReversi.Desktop.Tests/bin/<Configuration>/net10.0/
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // A base folder ending in bin/Release/net10.0 gives Release here and net10.0 as
            // tfm.Name, so a Release test run looks for the Release game and not for a Debug one.
            string configuration = tfm.Parent!.Name;
            var dll = Path.Combine(Root, "src", "MofuruReversi.Desktop", "bin", configuration, tfm.Name, "MofuruReversi.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("build the game first (dotnet build -c " + configuration + ")", dll);
            return dll;
        }
    }

    public static string Screenshots
    {
        get
        {
            var d = Path.Combine(Root, "artifacts", "screenshots");
            Directory.CreateDirectory(d);
            return d;
        }
    }
}
