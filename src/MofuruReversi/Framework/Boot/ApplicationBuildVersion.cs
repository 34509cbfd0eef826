using System.Globalization;
using System.Reflection;
using MofuruReversi.Framework.Android;

namespace MofuruReversi.Framework.Boot;

/// <summary>
/// The build number shown in the version label. Android builds read the package's version
/// code; every other build carries it as the revision of the program's file version, which
/// the build sets (FileVersion = version.BuildNumber in the desktop project).
/// </summary>
public static class ApplicationBuildVersion
{
    public static string GetBuildNumber()
    {
        if (OperatingSystem.IsAndroid()) return AndroidVersion.GetVersionCode().ToString(CultureInfo.InvariantCulture);
        return BuildNumberOf(Assembly.GetEntryAssembly() ?? typeof(ApplicationBuildVersion).Assembly);
    }

    /// <summary>The revision of the assembly's file version; "-1" when it has none.</summary>
    public static string BuildNumberOf(Assembly assembly) =>
        RevisionOf(assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version);

    /// <summary>"1.1.4.15" → "15"; "-1" for a version without a usable revision.</summary>
    public static string RevisionOf(string? version)
    {
        if (version is not null && Version.TryParse(version, out var v) && v.Revision >= 0)
            return v.Revision.ToString(CultureInfo.InvariantCulture);
        return "-1";
    }
}
