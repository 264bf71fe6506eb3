/*
 * Checks the online port field of the options: its default of 27015, the range from 1024 to 65535,
 * and where the number is kept. Open starts a game over the test's folder and opens the options,
 * and Retype clears the field and types into it. The note judges the text as it is typed, but
 * OptionsManager takes the number when Enter is pressed or the options are left. Tests of what is
 * stored dispose one fixture and open another over the same folder.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Logging;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

public sealed class OnlinePortOptionTests : IDisposable
{
    /// <summary>
    /// A folder for each test case, shared by the fixtures that one case opens in turn.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-port-" + Guid.NewGuid().ToString("N"));

    public OnlinePortOptionTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void ThePortIs27015UntilAnotherIsTypedAndThenKeptInTheOptionsFile()
    {
        using (var f = Open())
        {
            var options = f.Ui.uiOptions!;
            Assert.Equal("27015", options.port!.Text);
            // The bytes of the saved progress, compared again after the port is kept, to show that
            // the port goes to options.json alone.
            var progress = File.ReadAllBytes(f.PreferencePath);

            Retype(f, "28123");
            // Typing changes only the field; the held port is still the default until back is
            // pressed below.
            Assert.Equal(27015, OptionsManager.Instance!.onlinePort);
            Assert.Equal("", options.portNote!.Text);
            f.Press(options.back!);

            Assert.Equal(28123, OptionsManager.Instance!.onlinePort);
            Assert.Contains("\"onlinePort\"", File.ReadAllText(Path.Combine(_dataDir, "options.json")), StringComparison.Ordinal);
            Assert.Equal(progress, File.ReadAllBytes(f.PreferencePath));
        }
        using var again = Open();
        Assert.Equal(28123, OptionsManager.Instance!.onlinePort);
        Assert.Equal("28123", again.Ui.uiOptions!.port!.Text);
    }

    /// <summary>
    /// Enter is the other way to commit: the number is taken at once and the screen stays open.
    /// </summary>
    [Fact]
    public void EnterOnThePortKeepsItWithoutClosingTheOptions()
    {
        using var f = Open();
        Retype(f, "30000");
        f.Host.InjectKey(FuseParty.Host.Input.InputKey.Enter);
        f.Host.StepFrame();

        Assert.Equal(30000, OptionsManager.Instance!.onlinePort);
        Assert.True(ScreenFixture.Shown(f.Ui.UIOptions));
    }

    /// <summary>
    /// 1023 lies one below the lower limit and 70000 above the upper one; an empty field is no
    /// number and is refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("80")]
    [InlineData("70000")]
    [InlineData("")]
    [InlineData("1023")]
    public void APortOutside1024To65535IsNotKeptAndSaysWhy(string typed)
    {
        using var f = Open();
        var options = f.Ui.uiOptions!;

        Retype(f, typed);

        // The note is there right after typing, before Enter or back.
        Assert.Equal("A port is a number from 1024 to 65535", options.portNote!.Text);
        // Leaving with a bad number keeps the old port, and opening the options again puts that
        // port back in the field and clears the note.
        f.Back();
        Assert.Equal(27015, OptionsManager.Instance!.onlinePort);
        f.Press(f.Menu.options!);
        Assert.Equal("27015", options.port!.Text);
        Assert.Equal("", options.portNote.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WithThePortNoteShowingNoTwoPartsOfTheOptionsCardOverlap(int width, int height)
    {
        using var f = Open();
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        // A refused port brings up the note, so the card is measured with that part showing as
        // well.
        Retype(f, "80");
        Assert.Equal("A port is a number from 1024 to 65535", f.Ui.uiOptions!.portNote!.Text);

        var panel = f.Ui.UIOptions!.Find("Panel")!.Transform;
        var parts = new List<(string Name, FuseParty.Host.Ui.UiPixelRect Rect)>();
        for (var i = 0; i < panel.ChildCount; i++)
        {
            var part = panel.GetChild(i).SceneObject;
            // Skips hidden parts and those without a window rectangle; only direct children of the
            // panel are compared, not what lies inside them.
            if (part.ActiveInHierarchy && f.Canvas.TryGetWindowRect(part, out var rect))
            {
                parts.Add((part.Name, rect));
            }
        }
        var overlaps = new List<string>();
        for (var a = 0; a < parts.Count; a++)
        {
            for (var b = a + 1; b < parts.Count; b++)
            {
                var (one, two) = (parts[a].Rect, parts[b].Rect);
                // Two rectangles overlap when each starts before the other ends on both axes. The
                // comparisons are strict, so parts that just touch pass.
                if (one.X < two.Right && two.X < one.Right && one.Y < two.Bottom && two.Y < one.Bottom)
                {
                    overlaps.Add($"{parts[a].Name} ({one.Y:F0} to {one.Bottom:F0}) and {parts[b].Name} ({two.Y:F0} to {two.Bottom:F0})");
                }
            }
        }
        Assert.True(overlaps.Count == 0, "overlapping: " + string.Join("; ", overlaps));
    }

    [Fact]
    public void LettersDoNotGoIntoThePort()
    {
        using var f = Open();
        // Retype has emptied the field, so the result comes from the typed text: dropping a, b,
        // the minus and the space from it leaves the digits 2, 7, 0, 1 and 5.
        Retype(f, "2a7b0-1 5");

        Assert.Equal("27015", f.Ui.uiOptions!.port!.Text);
    }

    [Fact]
    public void AStoredPortOutOfRangeFallsBackTo27015WithAWarning()
    {
        using (var f = Open())
        {
            // Writes 99 straight to the store, past the check the field makes, so that an
            // out-of-range port is waiting at the next start.
            OptionsManager.Instance!.Store.SetInt("onlinePort", 99);
        }
        using var again = Open();

        Assert.Equal(27015, OptionsManager.Instance!.onlinePort);
        // The warning belongs to the second run, which is the one that reads the stored value, and
        // it names the setting and the number it turned down.
        Assert.Contains(again.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("onlinePort 99", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hands over a fixture with the options already open; the caller disposes it.
    /// </summary>
    private ScreenFixture Open()
    {
        var f = new ScreenFixture(dataDir: _dataDir, preferences: new Dictionary<string, int> { ["Latest"] = 2 });
        f.RunToMenu();
        f.Press(f.Menu.options!);
        return f;
    }

    /// <summary>Clicks the port field, erases it and types the text, a frame per key as a player would.</summary>
    private static void Retype(ScreenFixture f, string text)
    {
        var field = f.Ui.uiOptions!.port!;
        f.Press(field.SceneObject.GetComponent<FuseParty.Host.Ui.UiButton>()!);
        f.Host.InjectKey(FuseParty.Host.Input.InputKey.End);
        f.Host.StepFrame();
        // A valid port has five digits at most, so five presses clear it from the end; with a
        // shorter one the remaining presses meet an empty field.
        for (var i = 0; i < 5; i++)
        {
            f.Host.InjectKey(FuseParty.Host.Input.InputKey.Backspace);
            f.Host.StepFrame();
        }
        foreach (var c in text)
        {
            f.Scene.Input.TypeChar(c);
            f.Host.StepFrame();
        }
    }
}
