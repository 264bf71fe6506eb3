/*
 * Runs the opener and the notifier against small shell scripts and then reads what each script
 * received. A script writes its argument count first and one argument per line after it, so a text
 * split or interpreted by a shell on the way would show up as a different count or different
 * lines. Scripts and their output live in a temp folder that belongs to one test and is removed by
 * Dispose. Refused addresses and missing programs are checked through the log or the returned
 * result.
 */
using FuseParty.Devices;
using FuseParty.Host.Logging;
using FuseParty.Tests.Services;

namespace FuseParty.Tests.Devices;

/// <summary>
/// The desktop's opener and notification clients, run as real processes: stand-in scripts in place
/// of xdg-open, notify-send and gdbus write down the arguments they were given.
/// </summary>
public sealed class DesktopToolTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData("https://example.com/game?id=1&ref=menu;rm -rf ~", "https://example.com/game?id=1&ref=menu;rm%20-rf%20~")]
    [InlineData("http://127.0.0.1:8080/$(reboot)`id`", "http://127.0.0.1:8080/$(reboot)%60id%60")]
    public void AWebAddressGoesToTheOpenerAsOneArgument(string url, string passed)
    {
        var log = new MemoryLogSink();
        var opener = new DesktopOpener(Log(log), Script("opener"));

        using var process = opener.Open(url);

        Assert.NotNull(process);
        Assert.True(process.WaitForExit(20_000));
        // The leading 1 is the argument count: the whole address came as a single argument.
        Assert.Equal(new[] { "1", passed }, File.ReadAllLines(Output("opener")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void AnythingElseIsNeverHandedToTheOpener(string url)
    {
        var log = new MemoryLogSink();
        var opener = new DesktopOpener(Log(log), Script("opener"));

        Assert.Null(opener.Open(url));

        // The script writes this file whenever it runs, so its absence shows that it was not
        // started.
        Assert.False(File.Exists(Output("opener")));
        Assert.True(log.Contains(LogLevel.Warning, "not an http or https address"));
    }

    [Fact]
    public void AMissingOpenerIsAWarning()
    {
        var log = new MemoryLogSink();

        Assert.Null(new DesktopOpener(Log(log), Path.Combine(_folder.Path, "no-such-opener")).Open("https://example.com"));

        Assert.True(log.Contains(LogLevel.Warning, "could not be started"));
    }

    [Fact]
    public async Task ANotificationIsShownByNotifySendAndWithdrawnThroughTheBus()
    {
        // The 77 printed by the script plays the notification id, which ShowAsync returns as the
        // handle and Close passes on.
        var notifier = new NotifySendNotifier(Script("notify", printed: "77"), Script("closer"));

        var result = await notifier.ShowAsync("The fuse is still burning!", "Come back; $(id) `id`");

        Assert.True(result.Shown);
        Assert.Equal("77", result.Handle);
        // Five arguments: two options, the -- that ends the options, then title and body, each
        // whole and with its shell characters untouched.
        Assert.Equal(new[] { "5", "--app-name=FuseParty", "--print-id", "--", "The fuse is still burning!", "Come back; $(id) `id`" }, File.ReadAllLines(Output("notify")));

        notifier.Close(result.Handle);
        // Close hands back no process to wait for, so the test waits for the script's output to
        // appear.
        await WaitForFile(Output("closer"));
        Assert.Equal("org.freedesktop.Notifications.CloseNotification", File.ReadAllLines(Output("closer"))[^2]);
        Assert.Equal("77", File.ReadAllLines(Output("closer"))[^1]);
    }

    [Fact]
    public async Task WithoutNotifySendTheShowFailsWithTheReason()
    {
        var notifier = new NotifySendNotifier(Path.Combine(_folder.Path, "no-notify-send"));

        var result = await notifier.ShowAsync("t", "b");

        Assert.False(result.Shown);
        Assert.Contains("could not be started", result.Reason, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();

    private static HostLog Log(MemoryLogSink sink)
    {
        var log = new HostLog();
        log.AddSink(sink);
        return log;
    }

    private string Output(string name) => Path.Combine(_folder.Path, name + ".args");

    /// <summary>A shell script that writes its argument count and arguments, one a line, then prints <paramref name="printed"/>.</summary>
    private string Script(string name, string printed = "")
    {
        var path = Path.Combine(_folder.Path, name);
        // The arguments go to a .tmp file that is then renamed, so a test polling for the final
        // name cannot read a half-written list.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{Output(name)}.tmp'\nmv '{Output(name)}.tmp' '{Output(name)}'\necho '{printed}'\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the script could not be started as a program on Unix; the
            // call is not supported on Windows.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    private static async Task WaitForFile(string path)
    {
        // Polls every 50 ms for up to 400 rounds, about 20 seconds, and returns as soon as the
        // file is there.
        for (var i = 0; i < 400 && !File.Exists(path); i++)
        {
            await Task.Delay(50);
        }
        Assert.True(File.Exists(path), $"{path} was not written");
    }
}
