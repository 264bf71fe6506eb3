/*
 * Checks how keys, pad buttons and stick positions become confirm, back and focus moves. A test
 * hands input over with PressKey, SetGamepad or InjectGamepad, steps one frame and only then reads
 * the result. Meaning joins confirm, back and the focus moves of that frame into one string, so an
 * unexpected extra meaning fails a test just as a missing one does. Pad tests usually send a
 * neutral sample first, because a button that is down in a pad's first sample counts as already
 * held.
 */
using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>What each key and gamepad button means to the screens, read through the engine's input layer.</summary>
public sealed class InputMappingTests : IDisposable
{
    private readonly TestHost _t = new();

    private InputState Input => _t.Scene.Input;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The expected text must be spelled as Meaning builds it: its own words for confirm and back,
    /// and the FocusMove names for the rest.
    /// </summary>
    public static TheoryData<InputKey, string> Keys => new()
    {
        { InputKey.Enter, "confirm" },
        { InputKey.KeypadEnter, "confirm" },
        { InputKey.Space, "confirm" },
        { InputKey.Escape, "back" },
        { InputKey.Tab, "Next" },
        { InputKey.BackTab, "Previous" },
        { InputKey.Up, "Up" },
        { InputKey.Down, "Down" },
        { InputKey.Left, "Left" },
        { InputKey.Right, "Right" },
        { InputKey.A, "" },
        { InputKey.F9, "" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AKeyMeansOneThingForOneFrame(InputKey key, string meaning)
    {
        Input.PressKey(key);
        _t.Host.StepFrame();

        // A key that moved the focus twice would read "Next,Next" here and fail.
        Assert.Equal(meaning, Meaning());
        Assert.True(Input.KeyPressed(key));
        Assert.Equal(meaning == "confirm", Input.TapPressed);

        // No new press comes before this step, so whatever is still reported would be left over
        // from the frame before.
        _t.Host.StepFrame();
        Assert.Equal("", Meaning());
        Assert.False(Input.KeyPressed(key));
    }

    /// <summary>
    /// Negative y is up. With both axes pushed the larger one decides, so (0.9, 0.2) is only
    /// "Right", while in (0.4, -0.45) neither axis is pushed far enough to count.
    /// </summary>
    public static TheoryData<GamepadButtons, Vector2, string> PadButtons => new()
    {
        { GamepadButtons.South, Vector2.Zero, "confirm" },
        { GamepadButtons.East, Vector2.Zero, "back" },
        { GamepadButtons.DpadUp, Vector2.Zero, "Up" },
        { GamepadButtons.DpadDown, Vector2.Zero, "Down" },
        { GamepadButtons.DpadLeft, Vector2.Zero, "Left" },
        { GamepadButtons.DpadRight, Vector2.Zero, "Right" },
        { GamepadButtons.None, new Vector2(0, -0.9f), "Up" },
        { GamepadButtons.None, new Vector2(0, 0.9f), "Down" },
        { GamepadButtons.None, new Vector2(-0.9f, 0), "Left" },
        { GamepadButtons.None, new Vector2(0.9f, 0.2f), "Right" },
        // Leaning more down than right is down.
        { GamepadButtons.None, new Vector2(0.6f, 0.7f), "Down" },
        { GamepadButtons.None, new Vector2(0.4f, -0.45f), "" },
        // Start means nothing here: the game lets it pause only over a stage.
        { GamepadButtons.Start, Vector2.Zero, "" },
        { GamepadButtons.West, Vector2.Zero, "" },
    };

    [Theory]
    [MemberData(nameof(PadButtons))]
    public void APadButtonOrStickPushMeansOneThingForOneFrame(GamepadButtons button, Vector2 stick, string meaning)
    {
        // Connects the pad with nothing held. Without this frame the button below would be the
        // pad's starting state and give no press.
        _t.Host.InjectGamepad(2, GamepadButtons.None);
        _t.Host.StepFrame();

        _t.Host.InjectGamepad(2, button, stick);
        _t.Host.StepFrame();
        Assert.Equal(meaning, Meaning());
        // In the stick rows the button is None, and None must never read as pressed.
        Assert.Equal(button != GamepadButtons.None, Input.GamepadPressed(2, button));

        // Still held: no second press.
        _t.Host.InjectGamepad(2, button, stick);
        _t.Host.StepFrame();
        Assert.Equal("", Meaning());
    }

    [Fact]
    public void TheStickRepeatsADirectionOnlyAfterComingBackInsideTheReleaseThreshold()
    {
        // Starts the pad with a centred stick, so the pushes below are judged against a released
        // one.
        Input.SetGamepad(0, connected: true, GamepadButtons.None, Vector2.Zero);
        var downs = 0;
        // Jitter around the press threshold stays one press; back to the middle and out again is a second.
        foreach (var y in new[] { 0.55f, 0.45f, 0.6f, 0.35f, 0.7f, 0.2f, 0.8f })
        {
            Input.SetGamepad(0, connected: true, GamepadButtons.None, new Vector2(0, y));
            _t.Host.StepFrame();
            // FocusMoves counts the moves of the frame just stepped, so it has to be added up
            // after each step.
            downs += Input.FocusMoves(FocusMove.Down);
        }
        // The early values give one press, 0.35 is not low enough to release it, and 0.7 therefore
        // adds nothing. Only 0.2 releases the stick, which makes 0.8 the second press.
        Assert.Equal(2, downs);
    }

    [Fact]
    public void SeveralKeysAndSeveralPadsAreToldApartInOneFrame()
    {
        // Pads 0 and 3 are connected and pad 1 is left out, so the checks below can tell an idle
        // pad from an absent one.
        _t.Host.InjectGamepad(0, GamepadButtons.None);
        _t.Host.InjectGamepad(3, GamepadButtons.None);
        _t.Host.StepFrame();

        Input.PressKey(InputKey.A);
        Input.PressKey(InputKey.L);
        _t.Host.InjectGamepad(3, GamepadButtons.South);
        _t.Host.StepFrame();

        Assert.True(Input.KeyPressed(InputKey.A));
        Assert.True(Input.KeyPressed(InputKey.L));
        Assert.False(Input.KeyPressed(InputKey.Q));
        Assert.True(Input.GamepadPressed(3, GamepadButtons.South));
        Assert.False(Input.GamepadPressed(0, GamepadButtons.South));
        // GamepadPresses returns all the buttons pressed in the frame as one set, so equality also
        // rules out any other button.
        Assert.Equal(GamepadButtons.South, Input.GamepadPresses(3));
        Assert.True(Input.GamepadConnected(0));
        Assert.False(Input.GamepadConnected(1));
    }

    [Fact]
    public void APadPluggedInWithAButtonHeldDoesNotPressItAndAnUnpluggedPadHoldsNothing()
    {
        // Plugged in with South already down: that is where the pad starts, not a press.
        _t.Host.InjectGamepad(1, GamepadButtons.South);
        _t.Host.StepFrame();
        Assert.True(Input.GamepadConnected(1));
        Assert.False(Input.ConfirmPressed);

        // Unplugged while held, and plugged in again still held: still no press.
        Input.SetGamepad(1, connected: false, GamepadButtons.South, Vector2.Zero);
        _t.Host.StepFrame();
        Assert.False(Input.GamepadConnected(1));
        _t.Host.InjectGamepad(1, GamepadButtons.South);
        _t.Host.StepFrame();
        Assert.False(Input.ConfirmPressed);

        // Released and pressed on the replugged pad: a press like any other.
        _t.Host.InjectGamepad(1, GamepadButtons.None);
        // Release and press both arrive before the next step. The release has to be noticed
        // although no game frame saw it, or South would seem to be held throughout.
        _t.Host.InjectGamepad(1, GamepadButtons.South);
        _t.Host.StepFrame();
        Assert.True(Input.ConfirmPressed);
    }

    [Fact]
    public void APadOutsideTheFourSlotsIsRefused()
    {
        // Slots run from 0 to MaxGamepads - 1, so these two calls try the first index past the end
        // and the one before the start, once when writing and once when reading.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetGamepad(InputState.MaxGamepads, true, GamepadButtons.South, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GamepadPressed(-1, GamepadButtons.South));
    }

    /// <summary>
    /// Lists confirm, then back, then the focus moves in enum order, separated by commas. It only
    /// reads the current frame's input, so it can be called again without changing the answer.
    /// </summary>
    private string Meaning()
    {
        var meanings = new List<string>();
        if (Input.ConfirmPressed)
        {
            meanings.Add("confirm");
        }
        if (Input.BackPressed)
        {
            meanings.Add("back");
        }
        foreach (var move in Enum.GetValues<FocusMove>())
        {
            // Adds the name once per move, so a repeated move shows up in the text.
            for (var n = 0; n < Input.FocusMoves(move); n++)
            {
                meanings.Add(move.ToString());
            }
        }
        return string.Join(",", meanings);
    }
}
