/*
 * Tests which addresses SafeUrlOpener hands to the system's opener program and how it reports the
 * outcome. A launcher that only records start requests takes the place of real processes, so no
 * browser opens. Open returns whether the start worked; refusals and failed starts are logged.
 */
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;

namespace QuadShot.Tests.DeviceServices;

public class SafeUrlOpenerTests
{
    /// <summary>
    /// The rows cover schemes other than http and https, addresses without a scheme, empty and
    /// blank text, spaces, quotes, line breaks and characters a shell would act on, and text that a
    /// program could take for an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("//example.com/privacy")]
    [InlineData("privacy.html")]
    [InlineData("/privacy")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/$(touch /tmp/owned)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/x|cat")]
    [InlineData("https://example.com/\"quoted\"")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("--help")]
    [InlineData("-a https://example.com")]
    public void Refused_addresses_start_nothing_and_are_logged(string address)
    {
        var log = new MemoryLog();
        var trace = new ListTrace();
        var launcher = new RecordingProcessLauncher();
        var opener = new SafeUrlOpener(log, trace, launcher);

        Assert.False(opener.Open(address));
        Assert.Empty(launcher.Started);
        Assert.Contains("refused", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        Assert.Single(trace.Lines);
        // A refusal is traced too, with its result, so the trace shows attempts and not just
        // successes.
        Assert.EndsWith("opened=False", trace.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The second value is what the opener program receives. Scheme and host come out in lower case
    /// and an empty path becomes a slash, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("https://quadshot.example.org/privacy", "https://quadshot.example.org/privacy")]
    [InlineData("http://example.com/p?a=1&b=2#top", "http://example.com/p?a=1&b=2#top")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    public void Web_addresses_go_to_the_system_opener_as_one_argument_without_a_shell(string address, string passed)
    {
        var launcher = new RecordingProcessLauncher();
        var trace = new ListTrace();
        var opener = new SafeUrlOpener(new MemoryLog(), trace, launcher);

        Assert.True(opener.Open(address));

        var info = Assert.Single(launcher.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // One list item and an empty Arguments string mean that no command line is split or
        // interpreted, so the & in the second row stays part of the address.
        Assert.Equal(new[] { passed }, info.ArgumentList);
        // The program depends on the system the test runs on, so any of the three names will do.
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
        // The trace keeps the address as the caller gave it, not the normalised form.
        Assert.Equal($"url address={address} opened=True", Assert.Single(trace.Lines));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        var log = new MemoryLog();
        var opener = new SafeUrlOpener(log, null, new FailingLauncher());
        Assert.False(opener.Open("https://example.com/"));
        Assert.Contains("cannot start", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    private sealed class FailingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Process.Start throws this exception type when the program cannot be found. Open has to
        /// turn it into a log line and a false result.
        /// </summary>
        public bool Start(System.Diagnostics.ProcessStartInfo info) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }
}
