/*
 * Checks that the text size steps through its three values, reaches the canvas and survives a
 * restart. Open starts a game on the test's folder and goes to the options screen, so calling it
 * twice in one test stands for closing the game and starting it again. The first game has to be
 * disposed before the second opens, since both use the same folder.
 */
using FuseParty.Game.Core;
using FuseParty.Host.Logging;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

/// <summary>The text size option: stepped on the options screen, kept in options.json, and read back safely.</summary>
public sealed class TextSizeOptionTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so cases never see each
    /// other's stored options.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-textsize-" + Guid.NewGuid().ToString("N"));

    public TextSizeOptionTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Theory]
    [InlineData(0, "Text size: 100%", 1f)]
    [InlineData(1, "Text size: 125%", 1.25f)]
    [InlineData(2, "Text size: 150%", 1.5f)]
    [InlineData(3, "Text size: 100%", 1f)]
    public void EachPressStepsTheTextSizeAndTheNextStartKeepsIt(int presses, string row, float scale)
    {
        using (var f = Open())
        {
            // The presses go round 100, 125, 150 and back to 100, so three presses end where none
            // would.
            for (var i = 0; i < presses; i++)
            {
                f.Press(f.Ui.uiOptions!.textSize!);
            }
            Assert.Equal(row, f.Ui.uiOptions!.textSizeText!.Text);
            Assert.Equal(scale, f.Canvas.TextScale);
        }
        using var again = Open();

        Assert.Equal(row, again.Ui.uiOptions!.textSizeText!.Text);
        Assert.Equal(scale, again.Canvas.TextScale);
        Assert.DoesNotContain(again.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(110)]
    [InlineData(175)]
    [InlineData(-125)]
    [InlineData(15000)]
    public void AStoredTextSizeThatIsNoneOfTheThreeIsReadAs100WithOneWarning(int stored)
    {
        using (var f = Open())
        {
            // Writing straight to the store goes past the check in SetTextSize, as a file edited
            // by hand would.
            OptionsManager.Instance!.Store.SetInt("textSize", stored);
            OptionsManager.Instance.Store.SetInt("musicVolume", 4);
        }
        using var again = Open();

        Assert.Equal("Text size: 100%", again.Ui.uiOptions!.textSizeText!.Text);
        Assert.Equal(1f, again.Canvas.TextScale);
        var warnings = again.Host.MemoryLog.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        // The space after the number keeps a longer one from matching: 110 is not found in 1100.
        // Single also fails if a second warning is logged.
        Assert.Contains($"textSize {stored} ", Assert.Single(warnings).Message, StringComparison.Ordinal);
        // The other options in the file are read as they were.
        Assert.Equal("Music: 40%", again.Ui.uiOptions.musicText!.Text);
    }

    [Fact]
    public void ATextSizeOtherThanTheThreeIsRefusedAndTheOneInUseKept()
    {
        using var f = Open();
        f.Press(f.Ui.uiOptions!.textSize!);

        Assert.False(OptionsManager.Instance!.SetTextSize(200));

        // A refused size must leave the option, the canvas and the store alike at the 125 set by
        // the press.
        Assert.Equal(125, OptionsManager.Instance.textSize);
        Assert.Equal(1.25f, f.Canvas.TextScale);
        Assert.Equal(125, OptionsManager.Instance.Store.GetInt("textSize", 0));
    }

    [Fact]
    public void WithoutAStoredTextSizeTheTextsDrawAsDesigned()
    {
        using var f = Open();

        Assert.Equal("Text size: 100%", f.Ui.uiOptions!.textSizeText!.Text);
        Assert.Equal(1f, f.Canvas.TextScale);
        // Getting the fallback of -1 back shows that opening the screen doesn't store the default.
        Assert.Equal(-1, OptionsManager.Instance!.Store.GetInt("textSize", -1));
    }

    private ScreenFixture Open()
    {
        var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        f.Press(f.Menu.options!);
        return f;
    }
}
