using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Screens;

namespace FuseParty.Tests.Party;

/// <summary>The controls page the options open: choosing keys and pad buttons by pressing them, and what the game then does with them.</summary>
public sealed class ControlsPageTests : IDisposable
{
    // The page's rows, top to bottom, as a player sees them.
    private const int ThrowRow = 0;
    private const int PartyKey1 = 1;
    private const int PartyKey2 = 2;
    private const int Pad1 = 5;
    private const int Pad2 = 6;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-controls-" + Guid.NewGuid().ToString("N"));

    public ControlsPageTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    public static TheoryData<InputKey, bool> ThrowPresses => new()
    {
        { InputKey.T, true },
        { InputKey.Space, false },
        { InputKey.Enter, false },
    };

    [Theory]
    [MemberData(nameof(ThrowPresses))]
    public void A_chosen_throw_key_throws_in_single_play_and_Space_and_Enter_no_longer_do(InputKey pressed, bool throws)
    {
        using var f = new ScreenFixture(seed: 7, dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        Choose(f, ThrowRow, InputKey.T);
        Assert.Equal("Throw key: T", Page(f).rowText[ThrowRow]!.Text);
        CloseControlsAndOptions(f);

        f.StartFromMenu();
        var words = f.Ui.UITutorial!.GetComponent<TutorialWords>()!;
        Assert.Equal("Click or press T to throw the bomb\nbefore its fuse runs out!", words.how!.Text);
        Assert.Equal("Click or press T to begin", words.begin!.Text);
        Key(f, InputKey.Space);
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial), "Space still went through the tutorial");
        Key(f, InputKey.T);
        Assert.True(ScreenFixture.Shown(f.Ui.UITimer), "T did not go through the tutorial");
        f.Host.RunUntil(() => f.Game.isGameplay, 120, "the end of the countdown");

        var human = f.Stage.holdusedPlayer[0];
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        f.Host.RunUntil(() => human is { isCarrying: true, isDone: true } && player.b is { isDone: true }, 3000, "the bomb reaching the player");
        Key(f, pressed);

        Assert.Equal(throws, !human.isDone);
        Assert.True(f.Game.isGameplay);
    }

    public enum SeatPress
    {
        ChosenKey,
        OldKey,
    }

    [Theory]
    [InlineData(SeatPress.ChosenKey, true)]
    [InlineData(SeatPress.OldKey, false)]
    public void A_chosen_party_key_seats_and_throws_in_the_lobby_and_the_old_key_does_neither(SeatPress press, bool acts)
    {
        using var f = new PartyFixture(dataDir: _dataDir);
        OpenControls(f.Screens);
        Choose(f.Screens, PartyKey2, InputKey.K);
        CloseControlsAndOptions(f.Screens);

        f.OpenLobby();
        Assert.Equal("Left Shift \u00B7 K \u00B7 M \u00B7 Right Ctrl \u00B7 a pad's A", f.Lobby.keysText!.Text);
        var key = press == SeatPress.ChosenKey ? InputKey.K : InputKey.C;
        f.PressKeys(0);
        f.Screens.Host.InjectKey(key);
        f.Screens.Host.StepFrame();
        Assert.Equal(acts ? 2 : 1, f.Party.seats.Count);
        if (!acts)
        {
            // The old key seats nobody, so the chosen one seats P2 for the match.
            f.Screens.Host.InjectKey(InputKey.K);
            f.Screens.Host.StepFrame();
        }
        Assert.Equal("P2  \u00B7  K", f.Lobby.seatText[1]!.Text);

        f.Party.aiCount = 1;
        f.Screens.Press(f.Lobby.start!);
        var holder = f.PlayerOfSeat(1);
        f.AimHandOut(f.Screens.Stage.usedPlayer.IndexOf(f.Screens.Stage.player[1]));
        f.RunToPlay();
        var thrower = holder.c!;
        f.Screens.Host.RunUntil(() => holder.b is { isDone: true } && thrower.isDone, 120, "the bomb reaching P2");
        f.Screens.Host.InjectKey(key);
        f.Screens.Host.StepFrame();

        Assert.Equal(!acts, thrower.isDone);
    }

    [Fact]
    public void A_pads_chosen_button_takes_its_seat_and_its_A_no_longer_does()
    {
        using var f = new PartyFixture(dataDir: _dataDir);
        OpenControls(f.Screens);
        Pad(f.Screens, 1, GamepadButtons.None);
        f.Screens.Press(Page(f.Screens).row[Pad2]!);
        Pad(f.Screens, 1, GamepadButtons.North);
        Pad(f.Screens, 1, GamepadButtons.None);
        Assert.Equal("Pad 2: Y", Page(f.Screens).rowText[Pad2]!.Text);
        // Only the plugged-in pad's row draws its button, and draws the one just chosen.
        Assert.True(ScreenFixture.Shown(Page(f.Screens).padIcon[1]!.icon), "pad 2's row draws no button with pad 2 plugged in");
        Assert.Equal("Y", Page(f.Screens).padIcon[1]!.letter!.Text);
        Assert.False(ScreenFixture.Shown(Page(f.Screens).padIcon[0]!.icon), "pad 1's row draws a button with no pad 1");
        CloseControlsAndOptions(f.Screens);

        f.OpenLobby();
        Assert.Equal("Left Shift \u00B7 C \u00B7 M \u00B7 Right Ctrl \u00B7 each pad's own button", f.Lobby.keysText!.Text);
        Pad(f.Screens, 1, GamepadButtons.South);
        Pad(f.Screens, 1, GamepadButtons.None);
        Assert.Empty(f.Party.seats);
        Pad(f.Screens, 1, GamepadButtons.North);

        Assert.Equal(new PartySeat(PartyDevice.Gamepad, 1), Assert.Single(f.Party.seats));
        Assert.Equal("P1  \u00B7  Pad 2 (Y)", f.Lobby.seatText[0]!.Text);
    }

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

    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void A_key_another_seat_or_the_game_uses_is_refused_with_the_reason_and_the_row_waits_on(int row, InputKey key, string message)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        var before = Page(f).rowText[row]!.Text.Split(':')[0];
        Choose(f, row, key);

        Assert.Equal(message, Page(f).note!.Text);
        Assert.Equal(row, Page(f).Waiting);
        Assert.Equal(before + ": ?", Page(f).rowText[row]!.Text);
        Assert.Equal([InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl], OptionsManager.Instance!.partyKeys);
        Assert.Equal(InputKey.Space, OptionsManager.Instance.throwKey);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "the refused key left the page");
        Assert.False(File.Exists(OptionsPath) && File.ReadAllText(OptionsPath).Contains("Key", StringComparison.Ordinal), "a refused key was kept");

        Key(f, InputKey.J);
        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal(before + ": J", Page(f).rowText[row]!.Text);
    }

    [Theory]
    [InlineData(GamepadButtons.West, "X is the game's own button:\nit presses buttons in the party lobby")]
    [InlineData(GamepadButtons.Start, "Start is the game's own button:\nit pauses and starts the party")]
    [InlineData(GamepadButtons.DpadUp, "D-pad is the game's own button:\nit moves between buttons")]
    public void A_pad_button_the_game_uses_is_refused_with_the_reason(GamepadButtons button, string message)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        Pad(f, 0, GamepadButtons.None);
        f.Press(Page(f).row[Pad1]!);
        Pad(f, 0, button);

        Assert.Equal(message, Page(f).note!.Text);
        Assert.Equal(Pad1, Page(f).Waiting);
        Assert.Equal(GamepadButtons.South, OptionsManager.Instance!.padButtons[0]);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad's B")]
    public void The_back_key_ends_the_wait_keeping_the_old_key_and_a_second_one_returns_to_the_options(string how)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        Pad(f, 0, GamepadButtons.None);
        f.Press(Page(f).row[PartyKey1]!);
        Assert.Equal(UIControls.PRESS_KEY, Page(f).note!.Text);

        f.LeaveBy(how, Page(f).back!);
        Pad(f, 0, GamepadButtons.None);

        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal("Key 1: Left Shift", Page(f).rowText[PartyKey1]!.Text);
        Assert.Equal(InputKey.LeftShift, OptionsManager.Instance!.partyKeys[0]);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "the back key that ended the wait also closed the page");

        f.LeaveBy(how, Page(f).back!);
        Assert.False(ScreenFixture.Shown(f.Ui.UIControls));
        Assert.True(ScreenFixture.Shown(f.Ui.UIOptions), "the page did not return to the options");
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    [Fact]
    public void Chosen_keys_are_kept_in_the_options_file_and_read_back_at_the_next_start()
    {
        using (var f = new ScreenFixture(dataDir: _dataDir))
        {
            f.RunToMenu();
            OpenControls(f);
            Choose(f, ThrowRow, InputKey.D7);
            Choose(f, PartyKey1, InputKey.RightShift);
            Pad(f, 0, GamepadButtons.None);
            f.Press(Page(f).row[Pad1]!);
            Pad(f, 0, GamepadButtons.RightShoulder);
            OptionsManager.Instance!.Store.Flush();
        }
        var progress = Path.Combine(_dataDir, "preferences.json");
        Assert.False(File.Exists(progress) && File.ReadAllText(progress).Contains("Shift", StringComparison.Ordinal), "keys went into the saved progress");
        Assert.Contains("RightShift", File.ReadAllText(OptionsPath), StringComparison.Ordinal);

        using var again = new ScreenFixture(dataDir: _dataDir);
        again.RunToMenu();
        OpenControls(again);

        Assert.Equal("Throw key: 7", Page(again).rowText[ThrowRow]!.Text);
        Assert.Equal("Key 1: Right Shift", Page(again).rowText[PartyKey1]!.Text);
        Assert.Equal("Key 2: C", Page(again).rowText[PartyKey2]!.Text);
        Assert.Equal("Pad 1: RB", Page(again).rowText[Pad1]!.Text);
        Assert.Equal("Pad 2: A", Page(again).rowText[Pad2]!.Text);
        Assert.DoesNotContain(again.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Reset_puts_every_default_back_and_keeps_none_of_the_choices()
    {
        using (var f = new ScreenFixture(dataDir: _dataDir))
        {
            f.RunToMenu();
            OpenControls(f);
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
            OptionsManager.Instance!.Store.Flush();
        }
        using var again = new ScreenFixture(dataDir: _dataDir);
        again.RunToMenu();
        Assert.Equal(InputKey.Space, OptionsManager.Instance!.throwKey);
        Assert.Equal(InputKey.LeftShift, OptionsManager.Instance.partyKeys[0]);
        Assert.Equal(GamepadButtons.South, OptionsManager.Instance.padButtons[0]);
    }

    [Theory]
    [InlineData(ThrowRow, "Enter")]
    [InlineData(Pad1, "pad's A")]
    public void The_press_that_chooses_a_row_is_not_taken_as_its_new_key(int row, string how)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        Pad(f, 0, GamepadButtons.None);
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

    [Fact]
    public void Enter_on_the_throw_row_puts_Space_and_Enter_back_as_the_throw()
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        Choose(f, ThrowRow, InputKey.T);
        Choose(f, ThrowRow, InputKey.Enter);

        Assert.Equal(-1, Page(f).Waiting);
        Assert.Equal("Throw key: Space or Enter", Page(f).rowText[ThrowRow]!.Text);
        Assert.Equal(InputKey.Space, OptionsManager.Instance!.throwKey);
    }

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
    public void A_bad_stored_key_falls_back_to_the_defaults_with_one_warning(string name, string value, string warning)
    {
        var stored = new PreferenceFile(OptionsPath, new HostLog());
        stored.SetString(name, value);
        stored.Flush();

        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();

        var options = OptionsManager.Instance!;
        Assert.Equal(InputKey.Space, options.throwKey);
        Assert.Equal([InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl], options.partyKeys);
        Assert.Equal(GamepadButtons.South, options.padButtons[1]);
        Assert.Single(f.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
        Assert.Single(f.Host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_pads_button_is_drawn_beside_the_prompts_only_while_a_pad_is_plugged_in()
    {
        using var f = new PartyFixture(dataDir: _dataDir);
        OptionsManager.Instance!.SetPadButton(0, GamepadButtons.North);
        f.OpenLobby();
        var lobbyIcon = f.Screens.Ui.UILobby!.Find("PadIcon")!.GetComponent<PadPrompt>()!;
        f.Screens.Host.StepFrame();
        Assert.False(ScreenFixture.Shown(lobbyIcon.icon), "a pad's icon is drawn without a pad");

        Pad(f.Screens, 0, GamepadButtons.None);
        Assert.True(ScreenFixture.Shown(lobbyIcon.icon), "no icon beside the lobby's keys with a pad plugged in");
        Assert.Equal("Y", lobbyIcon.letter!.Text);

        f.Screens.Scene.Input.SetGamepad(0, connected: false, GamepadButtons.None, default);
        f.Screens.Host.StepFrame();
        Assert.False(ScreenFixture.Shown(lobbyIcon.icon), "the icon stayed after the pad was unplugged");

        f.Screens.Back();
        f.Screens.StartFromMenu();
        var tutorialIcon = f.Screens.Ui.UITutorial!.Find("PadIcon")!.GetComponent<PadPrompt>()!;
        Assert.False(ScreenFixture.Shown(tutorialIcon.icon), "a pad's icon is drawn on the tutorial without a pad");
        Pad(f.Screens, 2, GamepadButtons.None);
        Assert.True(ScreenFixture.Shown(tutorialIcon.icon), "no icon beside the tutorial's words with a pad plugged in");
        Assert.Equal("A", tutorialIcon.letter!.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_focus_mark_around_a_row_covers_no_other_row(int width, int height)
    {
        using var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        OpenControls(f);
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        Key(f, InputKey.Tab);
        var rows = Page(f).row;
        var covered = new List<string>();
        for (var i = 0; i < rows.Length; i++)
        {
            f.Canvas.Focus.FocusOn(rows[i]!);
            var list = f.Canvas.BuildDrawList(width, height);
            var marks = 0;
            for (var c = 0; c < list.Count; c++)
            {
                if (!ReferenceEquals(list[c].Source, f.Canvas.Focus))
                {
                    continue;
                }
                marks++;
                var mark = list[c].Rect;
                for (var j = 0; j < rows.Length; j++)
                {
                    Assert.True(f.Canvas.TryGetWindowRect(rows[j]!.SceneObject, out var other));
                    if (j != i && mark.X < other.Right && other.X < mark.Right && mark.Y < other.Bottom && other.Y < mark.Bottom)
                    {
                        covered.Add($"row {i}'s mark covers row {j}");
                    }
                }
            }
            Assert.True(marks > 0, $"row {i} drew no focus mark");
        }
        Assert.True(covered.Count == 0, string.Join("; ", covered.Distinct()));
    }

    private string OptionsPath => Path.Combine(_dataDir, OptionsManager.OPTIONS_FILE);

    private static UIControls Page(ScreenFixture f) => f.Ui.uiControls!;

    private static void OpenControls(ScreenFixture f)
    {
        f.Press(f.Menu.options!);
        f.Press(f.Ui.uiOptions!.controls!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIControls), "CONTROLS did not open the controls page");
        Assert.False(ScreenFixture.Shown(f.Ui.UIOptions), "the options stayed under the controls page");
    }

    private static void CloseControlsAndOptions(ScreenFixture f)
    {
        f.Press(Page(f).back!);
        f.Press(f.Ui.uiOptions!.back!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    /// <summary>Presses a row, then a key, as a player choosing it would.</summary>
    private static void Choose(ScreenFixture f, int row, InputKey key)
    {
        f.Press(Page(f).row[row]!);
        Assert.Equal(row, Page(f).Waiting);
        Key(f, key);
    }

    private static void Key(ScreenFixture f, InputKey key)
    {
        f.Host.InjectKey(key);
        f.Host.StepFrame();
    }

    private static void Pad(ScreenFixture f, int pad, GamepadButtons down)
    {
        f.Host.InjectGamepad(pad, down);
        f.Host.StepFrame();
    }
}
