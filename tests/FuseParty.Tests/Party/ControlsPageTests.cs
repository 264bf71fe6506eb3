/*
 * Drives the controls page through a running game and checks what it shows, what OptionsManager
 * holds and what ends up in the options file. A test builds a ScreenFixture over its own data
 * folder, runs to the menu and opens the page with the helpers imported from ControlsPage.
 * Pressing a row sets Waiting to that row; the next key or button is then either taken, which sets
 * Waiting back to -1, or refused with a note while the row waits on. Tests of what is kept close
 * the first fixture before starting a second over the same folder. The layout tests compare drawn
 * or laid out rectangles at three window sizes.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using static FuseParty.Tests.Party.ControlsPage;

namespace FuseParty.Tests.Party;

/// <summary>The controls page the options open: choosing keys and pad buttons by pressing them, the refusals, reset, and the options file.</summary>
public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own and finds no keys left by another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-controls-" + Guid.NewGuid().ToString("N"));

    public ControlsPageTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>
    /// Runs after the test method has returned, when the fixtures declared with using are already
    /// disposed and no longer work in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The row that waits, the key pressed and the exact note. C is refused because it is the
    /// default of party key 2; Enter and Space are refused for a seat although the throw row
    /// accepts Enter.
    /// </summary>
    public static TheoryData<int, InputKey, string> RefusedKeys => new()
    {
        { PartyKey1, InputKey.C, "C is party key 2 already" },
        { PartyKey1, InputKey.Enter, "Enter is the game's own key:\nit presses buttons" },
        { PartyKey1, InputKey.Space, "Space is the game's own key:\nit presses buttons" },
        { PartyKey2, InputKey.Tab, "Tab is the game's own key:\nit moves between buttons" },
        { PartyKey2, InputKey.Left, "Left is the game's own key:\nit moves between buttons" },
        { ThrowRow, InputKey.F11, "F11 is the game's own key:\nit switches full screen" },
        { ThrowRow, InputKey.Down, "Down is the game's own key:\nit moves between buttons" },
    };

    /// <summary>
    /// A refusal has to change nothing but the note: the row, the held keys, the page and the file
    /// are checked in turn, and a good key then shows that the wait was still running.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void AKeyAnotherSeatOrTheGameUsesIsRefusedWithTheReasonAndTheRowWaitsOn(int row, InputKey key, string message)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        // Keeps the label in front of the colon, so "Key 1: Left Shift" gives "Key 1". It is read
        // before the row is chosen because the row then shows "Key 1: ?".
        var before = Page(f).rowText[row]!.Text.Split(':')[0];
        Choose(f, row, key);

        Assert.Equal(message, Page(f).note!.Text);
        Assert.Equal(row, Page(f).Waiting);
        Assert.Equal(before + ": ?", Page(f).rowText[row]!.Text);
        // The defaults of the four seats in order, with party key 1 at index 0.
        Assert.Equal([InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl], OptionsManager.Instance!.partyKeys);
        Assert.Equal(InputKey.Space, OptionsManager.Instance.throwKey);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "the refused key left the page");
        // The file may not exist yet, which also counts as nothing kept. "Key" is part of stored
        // names such as throwKey and partyKey2, so one search covers both kinds.
        Assert.False(File.Exists(OptionsPath) && File.ReadAllText(OptionsPath).Contains("Key", StringComparison.Ordinal), "a refused key was kept");

        // J is sent without pressing the row again, so it can be taken only if the refusal left
        // the row waiting.
        Key(f, InputKey.J);
        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal(before + ": J", Page(f).rowText[row]!.Text);
    }

    /// <summary>With the window's font, as a plugged-in pad's row is drawn, at a tall window, 720p and full HD.</summary>
    [WindowFontTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void APluggedInPadsButtonIsDrawnClearOfItsRowsWords(int width, int height)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        // The measurer and the window size are set before the menu runs, so the page is opened
        // with the font and size under test.
        f.Canvas.TextMeasurer = ScreenParts.WindowTextMeasurer;
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        f.RunToMenu();
        Open(f);
        for (var pad = 0; pad < 4; pad++)
        {
            // A report with no button held plugs the pad in without choosing anything, and its row
            // then shows a button icon.
            Pad(f, pad, GamepadButtons.None);
        }

        // Built once, after all four pads have reported, so the rows are compared as they stand
        // together on one screen.
        var list = f.Canvas.BuildDrawList(width, height);
        for (var pad = 0; pad < 4; pad++)
        {
            var icon = Page(f).padIcon[pad]!.SceneObject;
            var words = Page(f).rowText[Pad1 + pad]!;
            Assert.True(ScreenFixture.Shown(Page(f).padIcon[pad]!.icon), $"pad {pad + 1}'s row draws no button");
            // Draw commands carry the component that issued them, so the row's words are found by
            // reference, not by their text. One text may issue several commands, hence a list.
            var drawnWords = list.Commands.ToArray().Where(c => ReferenceEquals(c.Source, words)).Select(c => c.Rect).ToList();
            // The icon can be built from several components, so commands from the icon object
            // itself and from anything below it count.
            var drawnIcon = list.Commands.ToArray().Where(c => c.Source is FuseParty.Host.Scene.Component part && Under(part.SceneObject.Transform, icon.Transform)).Select(c => c.Rect).ToList();
            // With either list empty the loops below would compare nothing and the test would pass
            // without having looked at the row.
            Assert.NotEmpty(drawnWords);
            Assert.NotEmpty(drawnIcon);
            foreach (var w in drawnWords)
            {
                foreach (var i in drawnIcon)
                {
                    Assert.False(ScreenParts.Overlap(w, i), $"'{words.Text}' {ScreenParts.Show(w)} runs under pad {pad + 1}'s button {ScreenParts.Show(i)}");
                }
            }
        }
    }

    /// <summary>
    /// Climbs the parents from t and compares references. An object counts as under itself, and
    /// running out of parents, or starting from null, gives false.
    /// </summary>
    private static bool Under(FuseParty.Host.Scene.Transform? t, FuseParty.Host.Scene.Transform owner)
    {
        for (; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, owner))
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void UnderTheRowsThePageListsTheKeysNoSeatMayTake()
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);

        var page = f.Ui.UIControls!.Transform;
        // Gathers the texts now active anywhere below the page. The note is left out because a
        // refusal can name a reserved key there, and the list has to stand on the page without
        // one.
        var shown = f.Scene.Objects
            .Where(o => o.ActiveInHierarchy && Under(o.Transform, page))
            .Select(o => o.GetComponent<FuseParty.Host.Ui.UiText>())
            .Where(t => t is not null && !ReferenceEquals(t, Page(f).note))
            .Select(t => t!.Text)
            .ToList();

        // One single text must name all three keys; finding them spread over several texts is not
        // enough.
        Assert.Contains(shown, t => t.Contains("Escape", StringComparison.Ordinal) && t.Contains("Tab", StringComparison.Ordinal) && t.Contains("F11", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pad's counterpart of the refused keys: the note uses the button's label, so West is
    /// reported as X, and any D-pad direction tested here as D-pad.
    /// </summary>
    [Theory]
    [InlineData(GamepadButtons.West, "X is the game's own button:\nit presses buttons in the party lobby")]
    [InlineData(GamepadButtons.Start, "Start is the game's own button:\nit pauses and starts the party")]
    [InlineData(GamepadButtons.DpadUp, "D-pad is the game's own button:\nit moves between buttons")]
    public void APadButtonTheGameUsesIsRefusedWithTheReason(GamepadButtons button, string message)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        // The pad reports with nothing held first, so the button sent after the row is chosen
        // arrives as a new press.
        Pad(f, 0, GamepadButtons.None);
        f.Press(Page(f).row[Pad1]!);
        Pad(f, 0, button);

        Assert.Equal(message, Page(f).note!.Text);
        Assert.Equal(Pad1, Page(f).Waiting);
        // The buttons are indexed by pad from zero, so index 0 belongs to Pad1. South is its
        // default, the button the page labels A.
        Assert.Equal(GamepadButtons.South, OptionsManager.Instance!.padButtons[0]);
    }

    /// <summary>
    /// Back has two meanings here: while a row waits it ends the wait, and with no row waiting it
    /// leaves the page. Both ways of going back have to keep these apart.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("pad's B")]
    public void TheBackKeyEndsTheWaitKeepingTheOldKeyAndASecondOneReturnsToTheOptions(string how)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        Pad(f, 0, GamepadButtons.None);
        // Pressing the row without a key after it leaves the page waiting, which the prompt in the
        // note confirms.
        f.Press(Page(f).row[PartyKey1]!);
        Assert.Equal(UIControls.PRESS_KEY, Page(f).note!.Text);

        f.LeaveBy(how, Page(f).back!);
        // Lets go of the pad's B, so that the second one below counts as a press of its own and
        // not as the first still held.
        Pad(f, 0, GamepadButtons.None);

        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal("Key 1: Left Shift", Page(f).rowText[PartyKey1]!.Text);
        Assert.Equal(InputKey.LeftShift, OptionsManager.Instance!.partyKeys[0]);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "the back key that ended the wait also closed the page");

        // The same press as before, but now no row waits, so it closes the page and uncovers the
        // options, with the main menu still shown behind them.
        f.LeaveBy(how, Page(f).back!);
        Assert.False(ScreenFixture.Shown(f.Ui.UIControls));
        Assert.True(ScreenFixture.Shown(f.Ui.UIOptions), "the page did not return to the options");
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    [Fact]
    public void ChosenKeysAreKeptInTheOptionsFileAndReadBackAtTheNextStart()
    {
        // The first run ends with this block, so the second fixture has to get the choices from
        // disk.
        using (var f = new ScreenFixture(dataDir: _dataDir))
        {
            f.RunToMenu();
            Open(f);
            Choose(f, ThrowRow, InputKey.D7);
            Choose(f, PartyKey1, InputKey.RightShift);
            Pad(f, 0, GamepadButtons.None);
            f.Press(Page(f).row[Pad1]!);
            Pad(f, 0, GamepadButtons.RightShoulder);
            // Writes the pending choices out while the store still belongs to this run; the file
            // is read directly below.
            OptionsManager.Instance!.Store.Flush();
        }
        // The saved progress lives in its own file, which need not exist after a run that saved
        // none. Key choices must not end up in it.
        var progress = Path.Combine(_dataDir, "preferences.json");
        Assert.False(File.Exists(progress) && File.ReadAllText(progress).Contains("Shift", StringComparison.Ordinal), "keys went into the saved progress");
        // The file holds the key's enum name, RightShift, while the page shows it as "Right
        // Shift".
        Assert.Contains("RightShift", File.ReadAllText(OptionsPath), StringComparison.Ordinal);

        using var again = new ScreenFixture(dataDir: _dataDir);
        again.RunToMenu();
        Open(again);

        Assert.Equal("Throw key: 7", Page(again).rowText[ThrowRow]!.Text);
        Assert.Equal("Key 1: Right Shift", Page(again).rowText[PartyKey1]!.Text);
        // Key 2 and pad 2 were not touched, so they show their defaults next to the choices read
        // back: D7 as "7" and RightShoulder as "RB".
        Assert.Equal("Key 2: C", Page(again).rowText[PartyKey2]!.Text);
        Assert.Equal("Pad 1: RB", Page(again).rowText[Pad1]!.Text);
        Assert.Equal("Pad 2: A", Page(again).rowText[Pad2]!.Text);
        // Stored values are checked at start and a bad one is logged as a warning, so a quiet log
        // shows that what the page writes is also what the loader accepts.
        Assert.DoesNotContain(again.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void ResetPutsEveryDefaultBackAndKeepsNoneOfTheChoices()
    {
        using (var f = new ScreenFixture(dataDir: _dataDir))
        {
            f.RunToMenu();
            Open(f);
            // One setting of each kind is moved off its default first, so that the reset has a
            // throw key, a party key and a pad button to put back.
            Choose(f, ThrowRow, InputKey.T);
            Choose(f, PartyKey1, InputKey.Z);
            Pad(f, 0, GamepadButtons.None);
            f.Press(Page(f).row[Pad1]!);
            Pad(f, 0, GamepadButtons.North);

            f.Press(Page(f).reset!);

            Assert.Equal(UIControls.RESET_DONE, Page(f).note!.Text);
            Assert.Equal("Throw key: Space or Enter", Page(f).rowText[ThrowRow]!.Text);
            Assert.Equal("Key 1: Left Shift", Page(f).rowText[PartyKey1]!.Text);
            Assert.Equal("Pad 1: A", Page(f).rowText[Pad1]!.Text);
            // Flushed after the reset, so the next start reads the state the reset left and would
            // show any choice still in the file.
            OptionsManager.Instance!.Store.Flush();
        }
        using var again = new ScreenFixture(dataDir: _dataDir);
        again.RunToMenu();
        Assert.Equal(InputKey.Space, OptionsManager.Instance!.throwKey);
        Assert.Equal(InputKey.LeftShift, OptionsManager.Instance.partyKeys[0]);
        Assert.Equal(GamepadButtons.South, OptionsManager.Instance.padButtons[0]);
    }

    /// <summary>
    /// Both presses would also be valid answers for the row they choose: Enter is accepted on the
    /// throw row and A is pad 1's own default. If the press were read twice, the wait would be over
    /// at once and Waiting would be -1.
    /// </summary>
    [Theory]
    [InlineData(ThrowRow, "Enter")]
    [InlineData(Pad1, "pad's A")]
    public void ThePressThatChoosesARowIsNotTakenAsItsNewKey(int row, string how)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        Pad(f, 0, GamepadButtons.None);
        // Focus is placed on the row so that the key or pad button itself chooses it, which a
        // click through Press would not test.
        f.Canvas.Focus.FocusOn(Page(f).row[row]!);
        if (how == "Enter")
        {
            Key(f, InputKey.Enter);
        }
        else
        {
            Pad(f, 0, GamepadButtons.South);
        }

        Assert.Equal(row, Page(f).Waiting);
        Assert.EndsWith(": ?", Page(f).rowText[row]!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Enter is refused for a seat, but on the throw row it stands for the default pair.
    /// </summary>
    [Fact]
    public void EnterOnTheThrowRowPutsSpaceAndEnterBackAsTheThrow()
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        // Moves the throw to T first, so the default seen at the end must come from pressing
        // Enter.
        Choose(f, ThrowRow, InputKey.T);
        Choose(f, ThrowRow, InputKey.Enter);

        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal("Throw key: Space or Enter", Page(f).rowText[ThrowRow]!.Text);
        // Space is the held value that stands for both keys; the row spells it out as "Space or
        // Enter".
        Assert.Equal(InputKey.Space, OptionsManager.Instance!.throwKey);
    }

    /// <summary>
    /// The stored name, its bad value and the text the warning must contain: reserved keys, a bare
    /// number, an unknown name, a button the game uses and two buttons in one value. For partyKey1,
    /// C is a valid key, but it clashes with party key 2, which keeps its default C as nothing is
    /// stored for it.
    /// </summary>
    public static TheoryData<string, string, string> BadStoredValues => new()
    {
        { "throwKey", "Escape", "throwKey \"Escape\"" },
        { "throwKey", "84", "throwKey \"84\"" },
        { "partyKey2", "Banana", "partyKey2 \"Banana\"" },
        { "partyKey3", "Enter", "partyKey3 \"Enter\"" },
        { "partyKey1", "C", "party key C is stored for two seats" },
        { "padButton2", "East", "padButton2 \"East\"" },
        { "padButton2", "South, North", "padButton2 \"South, North\"" },
    };

    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void ABadStoredKeyFallsBackToTheDefaultsWithOneWarning(string name, string value, string warning)
    {
        // Writes the bad value before the game starts, since stored keys are checked at start. The
        // file gets a log of its own, so its lines cannot add to the warnings counted below.
        var stored = new PreferenceFile(OptionsPath, new HostLog());
        stored.SetString(name, value);
        stored.Flush();

        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();

        var options = OptionsManager.Instance!;
        Assert.Equal(InputKey.Space, options.throwKey);
        Assert.Equal([InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl], options.partyKeys);
        // Stored names count from one and the array from zero, so padButton2 is index 1.
        Assert.Equal(GamepadButtons.South, options.padButtons[1]);
        // The first check finds the expected warning exactly once; the second makes sure that no
        // other warning was logged beside it.
        Assert.Single(f.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
        Assert.Single(f.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheFocusMarkAroundARowCoversNoOtherRow(int width, int height)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        Key(f, InputKey.Tab);
        var rows = Page(f).row;
        // Collects the collisions of all rows, so a failure names them together instead of
        // stopping at the first.
        var covered = new List<string>();
        for (var i = 0; i < rows.Length; i++)
        {
            // The mark follows the focus, so the draw list has to be built anew for each row.
            f.Canvas.Focus.FocusOn(rows[i]!);
            var list = f.Canvas.BuildDrawList(width, height);
            var marks = 0;
            for (var c = 0; c < list.Count; c++)
            {
                // The mark's commands carry the focus object as their source; everything else on
                // the screen is passed over.
                if (!ReferenceEquals(list[c].Source, f.Canvas.Focus))
                {
                    continue;
                }
                marks++;
                var mark = list[c].Rect;
                for (var j = 0; j < rows.Length; j++)
                {
                    Assert.True(f.Canvas.TryGetWindowRect(rows[j]!.SceneObject, out var other));
                    // Strict comparisons let edges touch: a mark ending at 100 does not cover a
                    // row starting at 100. The focused row itself is skipped, as its mark lies
                    // around it.
                    if (j != i && mark.X < other.Right && other.X < mark.Right && mark.Y < other.Bottom && other.Y < mark.Bottom)
                    {
                        covered.Add($"row {i}'s mark covers row {j}");
                    }
                }
            }
            // A row without a mark would add no collision, so its absence has to fail here.
            Assert.True(marks > 0, $"row {i} drew no focus mark");
        }
        Assert.True(covered.Count == 0, string.Join("; ", covered.Distinct()));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WithARefusalShowingNoTwoPartsOfTheControlsCardOverlap(int width, int height)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        Open(f);
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        Pad(f, 0, GamepadButtons.None);
        f.Press(Page(f).row[Pad1]!);
        // West is refused with a note of two lines, which needs more room on the card than a
        // single line; the next check makes sure the line break is there.
        Pad(f, 0, GamepadButtons.West);
        Assert.Contains("\n", Page(f).note!.Text, StringComparison.Ordinal);

        var panel = f.Ui.UIControls!.Find("Panel")!.Transform;
        var parts = new List<(string Name, FuseParty.Host.Ui.UiPixelRect Rect)>();
        // Takes the panel's direct children, so a label inside a row is not compared with the row
        // that holds it.
        for (var i = 0; i < panel.ChildCount; i++)
        {
            var part = panel.GetChild(i).SceneObject;
            // Hidden parts and parts without a window rectangle take no room and are left out.
            if (part.ActiveInHierarchy && f.Canvas.TryGetWindowRect(part, out var rect))
            {
                parts.Add((part.Name, rect));
            }
        }
        var overlaps = new List<string>();
        for (var a = 0; a < parts.Count; a++)
        {
            // Starting after a compares each pair once and no part with itself.
            for (var b = a + 1; b < parts.Count; b++)
            {
                var (one, two) = (parts[a].Rect, parts[b].Rect);
                if (one.X < two.Right && two.X < one.Right && one.Y < two.Bottom && two.Y < one.Bottom)
                {
                    overlaps.Add($"{parts[a].Name} and {parts[b].Name}");
                }
            }
        }
        // Guards against an almost empty list, which would pass the overlap check with little
        // compared.
        Assert.True(parts.Count > 10, $"only {parts.Count} parts on the card");
        Assert.True(overlaps.Count == 0, "overlapping: " + string.Join("; ", overlaps));
    }

    private string OptionsPath => Path.Combine(_dataDir, OptionsManager.OPTIONS_FILE);
}
