/*
 * Checks where the meeting server's address comes from and what happens to a bad one.
 * ScreenFixture starts the game's services on a data directory, and the tests then read and set
 * the address through OptionsManager.Instance. Opening a second fixture on the same directory
 * stands for a restart, which shows what was really saved. The last test loads GameSettings
 * directly and looks only at the log.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Meeting;

/// <summary>Which meeting server a party goes through: settings.json's packaged default, the player's own choice over it.</summary>
public sealed class MeetingServerSettingTests
{
    [Fact]
    public void ThePackagedSettingsNameNoMeetingServer()
    {
        using var f = new ScreenFixture();
        Assert.Equal("", OptionsManager.Instance!.MeetingServer);
    }

    [Fact]
    public void ThePlayersChoiceGoesOverSettingsJsonIsKeptInTheOptionsAndNeverWrittenBackToSettings()
    {
        const string Settings = "{ \"meetingServer\": \"127.0.0.1:27016\" }";
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-meeting-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), Settings);
        try
        {
            // The inner block closes the first fixture before the files are read and a second one
            // opens on the same directory.
            using (new ScreenFixture(dataDir: dataDir))
            {
                Assert.Equal("127.0.0.1:27016", OptionsManager.Instance!.MeetingServer);
                // A refused address returns false and leaves the earlier value in force.
                Assert.False(OptionsManager.Instance.SetMeetingServer("no port:x"), "an address with a port that is no port");
                Assert.Equal("127.0.0.1:27016", OptionsManager.Instance.MeetingServer);
                // Empty is the player's own choice of none, over the packaged one.
                Assert.True(OptionsManager.Instance.SetMeetingServer(""));
                Assert.Equal("", OptionsManager.Instance.MeetingServer);
            }
            Assert.Contains("\"meetingServer\"", File.ReadAllText(Path.Combine(dataDir, OptionsManager.OPTIONS_FILE)), StringComparison.Ordinal);
            Assert.Equal(Settings, File.ReadAllText(Path.Combine(dataDir, "settings.json")));

            using var again = new ScreenFixture(dataDir: dataDir);
            Assert.Equal("", OptionsManager.Instance!.MeetingServer);
            // The spaces around the address are trimmed before it is kept.
            Assert.True(OptionsManager.Instance.SetMeetingServer(" meet.example.net:27016 "));
            Assert.Equal("meet.example.net:27016", OptionsManager.Instance.MeetingServer);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void AMeetingServerInSettingsJsonThatIsNoAddressAndPortIsNamedOnce()
    {
        var sink = new MemoryLogSink();
        var log = new HostLog();
        log.AddSink(sink);
        var path = Path.Combine(Path.GetTempPath(), "fuseparty-meeting-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ \"meetingServer\": \"host:port\" }");
        try
        {
            GameSettings.Load(null, path, log);
        }
        finally
        {
            File.Delete(path);
        }
        // Assert.Single fails on no warning as well as on a repeated one.
        Assert.Single(sink.Lines, l => l.Message.Contains("\"meetingServer\" is not an address and port", StringComparison.Ordinal));
    }
}
