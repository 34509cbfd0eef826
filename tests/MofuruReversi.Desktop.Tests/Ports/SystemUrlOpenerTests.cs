/*
 * Checks which addresses SystemUrlOpener hands to the system, in what form, and what it answers
 * when that fails. Its second constructor argument is the delegate that starts the process: most
 * tests pass one that records, throws or waits, and one runs real commands through StartProcess.
 * The last test drives a GameHost loop by hand to show that a slow opener does not hold up a
 * frame.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Desktop.Ports;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Tests.Ports;

public sealed class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("xdg-open:--help")]
    public async Task Only_web_pages_are_opened(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => { started.Add(psi); return true; });
        Assert.False(await opener.OpenAsync(new Uri(url)));
        // False alone could also mean a failed start; the empty list shows that no start was
        // tried.
        Assert.Empty(started);
    }

    [Theory]
    [InlineData("https://example.com/support?lang=ja&x=1;rm -rf ~")]
    [InlineData("http://example.com/a b/\"quoted\"")]
    public async Task A_web_page_is_handed_over_as_one_argument_without_a_shell(string url)
    {
        var started = new List<ProcessStartInfo>();
        // The lock is there because the opener may call the delegate on another thread.
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => { lock (started) started.Add(psi); return true; });
        Assert.True(await opener.OpenAsync(new Uri(url)));
        var psi = Assert.Single(started);
        // AbsoluteUri is the escaped form, in which a space becomes %20, so the expected argument
        // differs from the text in the test data.
        var uri = new Uri(url).AbsoluteUri;
        if (OperatingSystem.IsWindows()) Assert.Equal(uri, psi.FileName);
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            // One list entry holds the whole address, so "&" and ";" stay plain characters with no
            // shell to interpret them.
            Assert.Equal([uri], psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }
    }

    [Fact]
    public async Task A_missing_opener_is_reported_as_not_opened()
    {
        // Process.Start throws this exception when the program cannot be found.
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, _ => throw new System.ComponentModel.Win32Exception(2));
        Assert.False(await opener.OpenAsync(new Uri("https://example.com/")));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)] // as xdg-open exits when no browser is set up
    [InlineData("no-such-opener-anywhere", false)]
    public async Task An_opener_that_fails_at_once_or_is_missing_counts_as_nothing_opened(string command, bool opened)
    {
        // The commands true and false, which exit with 0 and 1, belong to Unix systems.
        if (OperatingSystem.IsWindows()) return;
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, psi => SystemUrlOpener.StartProcess(new ProcessStartInfo(command) { UseShellExecute = false }));
        Assert.Equal(opened, await opener.OpenAsync(new Uri("https://example.com/")));
    }

    [Fact]
    public void A_slow_opener_leaves_the_frame_at_once_and_its_failure_comes_back_on_the_loop()
    {
        using var release = new ManualResetEventSlim();
        using var returned = new ManualResetEventSlim();
        // An opener that takes as long as the test wants, then finds no browser.
        var opener = new SystemUrlOpener(NullLogger<SystemUrlOpener>.Instance, _ =>
        {
            // The time limit keeps a failed test from leaving this thread blocked for good.
            release.Wait(TimeSpan.FromSeconds(30));
            returned.Set();
            return false;
        });
        using var host = new GameHost();
        bool? answer = null;
        int answeredOn = -1;
        host.Loop.Post(async () =>
        {
            answer = await opener.OpenAsync(new Uri("https://example.com/contact"));
            answeredOn = Environment.CurrentManagedThreadId;
        });
        // The posted work starts inside this tick, which must return while the opener is still
        // held by release.
        host.Tick(TimeSpan.FromMilliseconds(16));
        Assert.False(returned.IsSet, "the frame that asked waited for the opener");
        Assert.Null(answer);

        release.Set();
        Assert.True(returned.Wait(TimeSpan.FromSeconds(30)));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The signal is set just before the delegate returns, so the answer may need a moment more
        // to be queued on the loop.
        while (host.Loop.QueuedWorkCount == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the answer never went to the loop");
            Thread.Sleep(1);
        }
        Assert.Null(answer); // nothing reaches the caller between frames
        host.Tick(TimeSpan.FromMilliseconds(16));
        Assert.False(answer);
        // The test's own thread calls Tick, so equal ids show that the code after the await ran
        // inside the frame.
        Assert.Equal(Environment.CurrentManagedThreadId, answeredOn);
    }
}
