/*
 * Checks that a non-empty culture name is used as it is, and that otherwise the locale variables
 * decide, with en-US as the last resort.
 */
using MofuruReversi.Desktop.Ports;

namespace MofuruReversi.Desktop.Tests.Ports;

public sealed class DesktopDeviceInfoTests
{
    [Theory]
    [InlineData("ja-JP", null, null, "ja-JP")]
    [InlineData("", "ja_JP.UTF-8", null, "ja-JP")]
    [InlineData("", "C", "en_GB.UTF-8", "en-GB")]
    [InlineData("", null, "de_DE@euro", "de-DE")]
    [InlineData("", "POSIX", null, "en-US")]
    [InlineData("", null, null, "en-US")]
    public void The_system_language_comes_from_the_culture_or_the_locale_variables(string culture, string? lcAll, string? lang, string expected)
    {
        // Replaces the real environment, so the machine's own locale can't affect the result.
        string? Env(string name) => name switch { "LC_ALL" => lcAll, "LANG" => lang, _ => null };
        Assert.Equal(expected, DesktopDeviceInfo.ResolveLanguage(culture, Env));
    }
}
