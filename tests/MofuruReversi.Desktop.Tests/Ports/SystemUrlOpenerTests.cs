using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Desktop.Ports;

namespace MofuruReversi.Desktop.Tests.Ports;

public sealed class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("xdg-open:--help")]
    public void Only_web_pages_are_opened(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => { started.Add(psi); return true; });
        Assert.False(opener.Open(new Uri(url)));
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("https://example.com/support?lang=ja&x=1;rm -rf ~")]
    [InlineData("http://example.com/a b/\"quoted\"")]
    public void A_web_page_is_handed_over_as_one_argument_without_a_shell(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => { started.Add(psi); return true; });
        Assert.True(opener.Open(new Uri(url)));
        var psi = Assert.Single(started);
        var uri = new Uri(url).AbsoluteUri;
        if (OperatingSystem.IsWindows()) Assert.Equal(uri, psi.FileName);
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            Assert.Equal([uri], psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public void A_missing_opener_is_reported_as_not_opened()
    {
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, _ => throw new System.ComponentModel.Win32Exception(2));
        Assert.False(opener.Open(new Uri("https://example.com/")));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)] // as xdg-open exits when no browser is set up
    [InlineData("no-such-opener-anywhere", false)]
    public void An_opener_that_fails_at_once_or_is_missing_counts_as_nothing_opened(string command, bool opened)
    {
        if (OperatingSystem.IsWindows()) return;
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => SystemUrlOpener.StartProcess(new ProcessStartInfo(command) { UseShellExecute = false }));
        Assert.Equal(opened, opener.Open(new Uri("https://example.com/")));
    }
}
