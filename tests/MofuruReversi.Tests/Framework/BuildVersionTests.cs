/*
 * Checks how version numbers are read: the build number from a file version, the Android version
 * code through a bridge to Java objects, and the system version from a description text. Two fakes
 * stand for the Java side: a bridge hands out an activity, whose calls lead to a package manager
 * and a package info. Each fake object writes its name to a shared list when disposed, which is
 * how the tests see that everything obtained was released, even after a failure.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Android;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class BuildVersionTests
{
    [Theory]
    [InlineData("1.1.4.15", "15")]
    [InlineData("1.2.0.0", "0")]
    [InlineData("1.1.4", "-1")]
    [InlineData("garbage", "-1")]
    [InlineData(null, "-1")]
    public void Build_number_is_the_revision_of_the_file_version(string? version, string expected) =>
        Assert.Equal(expected, ApplicationBuildVersion.RevisionOf(version));

    [Fact]
    public void Without_an_Android_runtime_the_version_code_is_minus_one_with_the_logged_error()
    {
        var logs = new CapturingLoggerProvider();
        // No bridge is configured, so the host falls back to NoAndroidBridge, and reading the code
        // must log exactly one error and not throw.
        var host = new GameHost(new GameHostOptions { LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)) });
        using (host.Enter()) Assert.Equal(-1, AndroidVersion.GetVersionCode());
        var error = Assert.Single(logs.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Failed to get Android build version: ", error.Message);
        Assert.IsType<NoAndroidBridge>(host.AppServices.GetRequiredService<IAndroidBridge>());
    }

    /// <summary>A tiny Java world: an activity, its package manager and a package info.</summary>
    private sealed class FakeJava(string name, Dictionary<string, Func<object[], object>> methods, List<string> released) : IAndroidObject
    {
        /// <summary>
        /// Answers are looked up by method name, and a name a test did not prepare throws
        /// KeyNotFoundException.
        /// </summary>
        public IAndroidObject CallObject(string method, params object[] args) => (IAndroidObject)methods[method](args);
        public T Call<T>(string method, params object[] args) => (T)methods[method](args);
        /// <summary>
        /// Fields share the dictionary with methods under a leading dot, so "versionCode" is stored
        /// as ".versionCode". The value is unboxed, so T must be its exact type: 15 can only be
        /// read as int.
        /// </summary>
        public T GetField<T>(string field) => (T)methods["." + field]([]);
        /// <summary>
        /// A second Dispose would add the name again and break the comparison of the lists.
        /// </summary>
        public void Dispose() => released.Add(name);
    }

    private sealed class FakeBridge(IAndroidObject activity) : IAndroidBridge
    {
        public IAndroidObject GetCurrentActivity() => activity;
    }

    [Fact]
    public void Version_code_is_read_from_the_package_info_and_every_bridge_object_is_released()
    {
        var released = new List<string>();
        var info = new FakeJava("info", new() { [".versionCode"] = _ => 15 }, released);
        // The list pattern accepts just the package name followed by 0; other arguments throw, so
        // the version code would come back as -1 and not 15.
        var manager = new FakeJava("manager", new()
        {
            ["getPackageInfo"] = a => a is ["com.example.game", 0] ? info : throw new InvalidOperationException("wrong arguments"),
        }, released);
        var activity = new FakeJava("activity", new()
        {
            ["getPackageManager"] = _ => manager,
            ["getPackageName"] = _ => "com.example.game",
        }, released);

        Assert.Equal(15, AndroidVersion.GetVersionCode(new FakeBridge(activity), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance));
        // The names are sorted first, so the order of release is left open but each object must
        // appear exactly once.
        Assert.Equal(new[] { "activity", "info", "manager" }, released.Order());
    }

    [Fact]
    public void A_failing_call_still_releases_what_was_obtained()
    {
        var released = new List<string>();
        // The failure comes after the activity and the manager were handed out but before any
        // package info exists, so only those two can be released.
        var manager = new FakeJava("manager", new() { ["getPackageInfo"] = _ => throw new InvalidOperationException("NameNotFoundException") }, released);
        var activity = new FakeJava("activity", new() { ["getPackageManager"] = _ => manager, ["getPackageName"] = _ => "x" }, released);
        var logs = new CapturingLoggerProvider();
        var logger = LoggerFactory.Create(b => b.AddProvider(logs)).CreateLogger("t");

        Assert.Equal(-1, AndroidVersion.GetVersionCode(new FakeBridge(activity), logger));
        Assert.Equal(new[] { "activity", "manager" }, released.Order());
        // The text of the exception must reach the log, since the caller sees only -1.
        Assert.Contains(logs.Entries, e => e.Message == "Failed to get Android build version: NameNotFoundException");
    }

    /// <summary>
    /// A number needs a dot to count: "kernel 6" gives null, and "Darwin 23.1.0 ..." gives the
    /// first match.
    /// </summary>
    [Theory]
    [InlineData("Darwin 23.1.0 Darwin Kernel Version", "23.1.0")]
    [InlineData("iPhone OS 17.2", "17.2")]
    [InlineData("no digits", null)]
    [InlineData("kernel 6", null)]
    public void Operating_system_version_is_the_first_dotted_number(string description, string? expected) =>
        Assert.Equal(expected, BootScene.ParseVersion(description)?.ToString());
}
