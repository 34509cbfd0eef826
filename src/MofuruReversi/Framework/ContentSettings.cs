using Microsoft.Extensions.Configuration;

namespace MofuruReversi.Framework;

/// <summary>
/// A settings file under Content/, overridable by MOFURU_-prefixed environment variables
/// (MOFURU_HouseAd__ConnectionMode=…) and the command line (--HouseAd:ConnectionMode=…).
/// </summary>
public static class ContentSettings
{
    public const string EnvironmentVariablePrefix = "MOFURU_";

    public static IConfiguration Build(string fileName, IEnumerable<string> commandLine, string? contentDirectory = null) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content"), fileName), optional: false)
            .AddEnvironmentVariables(EnvironmentVariablePrefix)
            .AddCommandLine([.. commandLine])
            .Build();

    /// <summary>Binds one section; a missing section or a key the type does not know is an error.</summary>
    public static T Bind<T>(IConfiguration configuration, string section) where T : class
    {
        var s = configuration.GetSection(section);
        if (!s.Exists()) throw new InvalidOperationException($"configuration has no \"{section}\" section");
        return s.Get<T>(options => options.ErrorOnUnknownConfiguration = true)!;
    }
}
