/*
 * Checks the order of precedence for settings: shipped file, then environment variable, then
 * command line. One test runs the same steps for each reader, and Read picks the entry point and
 * the property to look at. Each call loads the configuration afresh, so a change to the
 * environment shows in the next Read. Environment variables belong to the whole process, so the
 * test must remove what it sets.
 */
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.HouseAds;
using MofuruReversi.Framework.Support;
using MofuruReversi.Online;

namespace MofuruReversi.Tests.Framework;

/// <summary>
/// Every settings file goes through the same loader: the shipped value unless the environment
/// sets it, and the command line over both. One row per reader, each read through its own entry point.
/// </summary>
[Collection(MofuruReversi.Tests.Support.ProcessEnvironmentCollection.Name)]
public sealed class ContentSettingsTests
{
    /// <summary>
    /// The first two rows read the same key through different entry points, so both ways of loading
    /// it are held to the same order.
    /// </summary>
    public static TheoryData<string, string, string> Readers => new()
    {
        // reader, configuration key, value in the shipped file
        { "network", "NetworkConfig:StagingServerUrl", "match-staging.invalid" },
        { "online", "NetworkConfig:StagingServerUrl", "match-staging.invalid" },
        { "ads", "AdSettings:Production:Android:AppId", "mofuru-android-app" },
        { "house ads", "HouseAd:LocalServerUrl", "http://127.0.0.1:3002" },
        { "support", "SupportLinks:InquiryFormUrl", "https://mofuru.invalid/reversi/inquiry" },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void The_file_then_the_environment_then_the_command_line(string reader, string key, string shipped)
    {
        // A colon in a key becomes two underscores in the variable name: "HouseAd:LocalServerUrl"
        // is read from "MOFURU_HouseAd__LocalServerUrl".
        var variable = "MOFURU_" + key.Replace(":", "__", StringComparison.Ordinal);
        var line = $"--{key}=from-command-line";

        // Read before the variable is set; afterwards the environment would hide the value from
        // the file.
        Assert.Equal(shipped, Read(reader, []));
        Environment.SetEnvironmentVariable(variable, "from-environment");
        try
        {
            Assert.Equal("from-environment", Read(reader, []));
            Assert.Equal("from-command-line", Read(reader, [line]));
        }
        finally
        {
            // Setting null deletes the variable. In the finally block this also happens when a
            // check fails, so the value cannot leak into later tests.
            Environment.SetEnvironmentVariable(variable, null);
        }
        // With the variable gone, this shows the command line winning over the file alone, not
        // only over the environment.
        Assert.Equal("from-command-line", Read(reader, [line]));
    }

    /// <summary>
    /// A row in Readers needs a matching arm here; an unknown reader name throws and does not pass
    /// as a null value.
    /// </summary>
    private static string? Read(string reader, string[] commandLine) => reader switch
    {
        "network" => NetworkConfig.Load(NetworkConfig.BuildConfiguration(commandLine)).StagingServerUrl,
        "online" => OnlineAvailability.Load(commandLine, NullLogger.Instance).Config.StagingServerUrl,
        "ads" => AdSettings.Load(AdSettings.BuildConfiguration(commandLine)).Production.Android.AppId,
        "house ads" => HouseAdSettings.Load(commandLine, NullLogger.Instance).LocalServerUrl,
        "support" => SupportLinks.Load(commandLine, NullLogger.Instance).InquiryFormUrl,
        _ => throw new ArgumentOutOfRangeException(nameof(reader)),
    };
}
