/*
 * Types into the meeting server line frame by frame and checks the note, the value OptionsManager
 * answers with and the files left in the data folder. Open starts a game over that folder and goes
 * to the options; Retype replaces what the line holds. A typed line is judged when Enter or back
 * commits it, and typing again clears the note. What is kept is checked after the fixture has
 * closed, in the file itself or through a second fixture.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

/// <summary>
/// The options' meeting server line, typed into as a player would: kept in options.json when it is an
/// address and a port, refused with the reason and nothing kept when it is not, and an empty line
/// going back to the one settings.json packs.
/// </summary>
public sealed class MeetingServerOptionTests : IDisposable
{
    /// <summary>
    /// Written into settings.json by the test of the empty line, which then expects it as the
    /// placeholder and as the server in use.
    /// </summary>
    private const string Packaged = "meet.example.net:27016";
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-meeting-option-" + Guid.NewGuid().ToString("N"));

    public MeetingServerOptionTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private string OptionsFile => Path.Combine(_dataDir, OptionsManager.OPTIONS_FILE);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AServerTypedIsKeptInTheOptionsFileByEnterOrByBackAndShownNextTime(bool byEnter)
    {
        using (var f = Open())
        {
            Retype(f, "203.0.113.7:27016");
            if (byEnter)
            {
                // An injected key takes effect when a frame is stepped, so the two calls belong
                // together.
                f.Host.InjectKey(InputKey.Enter);
                f.Host.StepFrame();
                Assert.True(ScreenFixture.Shown(f.Ui.UIOptions), "Enter keeps the line without closing the options");
            }
            else
            {
                f.Press(f.Ui.uiOptions!.back!);
            }

            Assert.Equal("203.0.113.7:27016", OptionsManager.Instance!.MeetingServer);
            // An empty note means the line was not refused.
            Assert.Equal("", f.Ui.uiOptions!.portNote!.Text);
        }
        // Read after the fixture is disposed. The quotes are part of the search, so the whole
        // stored value has to match.
        Assert.Contains("\"203.0.113.7:27016\"", File.ReadAllText(OptionsFile), StringComparison.Ordinal);

        using var again = Open();
        Assert.Equal("203.0.113.7:27016", again.Ui.uiOptions!.meetingServer!.Text);
    }

    /// <summary>
    /// A name without a port, a port above 65535, an empty port, an empty address, and an IPv6
    /// address with and without brackets, whose own colons must not be taken for the one before a
    /// port.
    /// </summary>
    [Theory]
    [InlineData("meet.example.net")]
    [InlineData("203.0.113.7:99999")]
    [InlineData("203.0.113.7:")]
    [InlineData(":27016")]
    [InlineData("[2001:db8::7]")]
    [InlineData("2001:db8::7")]
    public void ALineThatIsNoAddressAndPortIsRefusedWithTheReasonAndNothingIsKept(string typed)
    {
        using (var f = Open())
        {
            // Keeps a good server first, so the refusal has a value to leave untouched.
            Retype(f, "203.0.113.7:27016");
            f.Host.InjectKey(InputKey.Enter);
            f.Host.StepFrame();

            Retype(f, typed);
            f.Host.InjectKey(InputKey.Enter);
            f.Host.StepFrame();
            Assert.Equal("A meeting server is written as its address and port, such as 203.0.113.7:27016", f.Ui.uiOptions!.portNote!.Text);
            // Leaves with the refused text still in the line; back must not keep it either.
            f.Press(f.Ui.uiOptions.back!);

            Assert.Equal("203.0.113.7:27016", OptionsManager.Instance!.MeetingServer);
        }
        Assert.DoesNotContain("\"" + typed + "\"", File.ReadAllText(OptionsFile), StringComparison.Ordinal);
        using var again = Open();
        Assert.Equal("203.0.113.7:27016", again.Ui.uiOptions!.meetingServer!.Text);
        Assert.Equal("", again.Ui.uiOptions.portNote!.Text);
    }

    [Fact]
    public void AnEmptyLineMeansThePackagedServerWhichTheLineNamesAndSettingsJsonIsNeverWritten()
    {
        var settings = "{ \"meetingServer\": \"" + Packaged + "\" }";
        // The file has to be in place before the fixture starts and reads the packaged server.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), settings);
        using (var f = Open())
        {
            var line = f.Ui.uiOptions!.meetingServer!;
            // The line stays empty and names the packaged server as its placeholder, so the
            // player's own choice and the fallback remain apart.
            Assert.Equal("", line.Text);
            Assert.Equal(Packaged, line.Placeholder);
            Assert.Equal(Packaged, OptionsManager.Instance!.MeetingServer);

            Retype(f, "10.0.0.9:4000");
            f.Press(f.Ui.uiOptions.back!);
            Assert.Equal("10.0.0.9:4000", OptionsManager.Instance.MeetingServer);

            // Back closed the options, so they are opened again from the menu before the line is
            // emptied.
            f.Press(f.Menu.options!);
            Retype(f, "");
            f.Press(f.Ui.uiOptions.back!);
            Assert.Equal(Packaged, OptionsManager.Instance.MeetingServer);
        }
        // Emptying the line removes the entry; it does not store an empty text, which would read
        // back as no server at all.
        Assert.DoesNotContain("meetingServer", File.ReadAllText(OptionsFile), StringComparison.Ordinal);
        Assert.Equal(settings, File.ReadAllText(Path.Combine(_dataDir, "settings.json")));

        // A choice of none kept from before (an empty text in the options file) reads as an empty line too,
        // and leaving the line empty is the packaged one again, as the line says.
        using (var f = new ScreenFixture(dataDir: _dataDir, preferences: new Dictionary<string, int> { ["Latest"] = 2 }))
        {
            f.RunToMenu();
            // Set before the options open. A stored empty text gives "" as the server, unlike a
            // missing entry, which gives the packaged one; leaving the empty line below turns the
            // first into the second.
            Assert.True(OptionsManager.Instance!.SetMeetingServer(""));
            Assert.Equal("", OptionsManager.Instance.MeetingServer);
            f.Press(f.Menu.options!);
            Assert.Equal("", f.Ui.uiOptions!.meetingServer!.Text);
            f.Press(f.Ui.uiOptions.back!);
            Assert.Equal(Packaged, OptionsManager.Instance.MeetingServer);
        }
    }

    [Fact]
    public void TypingAgainTakesBackTheRefusal()
    {
        using var f = Open();
        Retype(f, "nowhere");
        f.Host.InjectKey(InputKey.Enter);
        f.Host.StepFrame();
        Assert.Equal(UIOptions.MEETING_NOTE, f.Ui.uiOptions!.portNote!.Text);

        // "nowhere:" is still no address and port, so the note goes because something was typed
        // and not because the line became valid.
        f.Scene.Input.TypeChar(':');
        f.Host.StepFrame();

        Assert.Equal("", f.Ui.uiOptions.portNote.Text);
    }

    /// <summary>
    /// Starts a game over the test's folder and opens the options from the menu. The caller owns
    /// the fixture and must dispose it before opening another, so that the second reads what the
    /// first kept.
    /// </summary>
    private ScreenFixture Open()
    {
        var f = new ScreenFixture(dataDir: _dataDir, preferences: new Dictionary<string, int> { ["Latest"] = 2 });
        f.RunToMenu();
        f.Press(f.Menu.options!);
        return f;
    }

    /// <summary>Clicks the meeting server line, erases it and types the text, a frame per key as a player would.</summary>
    private static void Retype(ScreenFixture f, string text)
    {
        var field = f.Ui.uiOptions!.meetingServer!;
        f.Press(field.SceneObject.GetComponent<UiButton>()!);
        // Puts the caret behind the last character, so that one Backspace for each character
        // empties the line.
        f.Host.InjectKey(InputKey.End);
        f.Host.StepFrame();
        for (var i = field.Text.Length; i > 0; i--)
        {
            f.Host.InjectKey(InputKey.Backspace);
            f.Host.StepFrame();
        }
        foreach (var c in text)
        {
            f.Scene.Input.TypeChar(c);
            f.Host.StepFrame();
        }
    }
}
