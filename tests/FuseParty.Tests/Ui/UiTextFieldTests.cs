/*
 * Checks the text field on the canvas: typing, editing keys, paste, filter, focus order, caret,
 * and what the field keeps from other key readers. The constructor builds one Join screen with an
 * address field, a code field and a Join button, and the test framework makes a new instance per
 * test, so counters and texts start fresh. Input is only queued on the scene's InputState; a
 * stepped frame is what makes the canvas and fields act on it. Focus, Key and Play each do both,
 * while tests that call Input directly must step the frame themselves.
 */
using System.Numerics;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Ui;

public sealed class UiTextFieldTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly SceneObject _screen = UiFixture.Screen("Join");
    private readonly UiTextField _address;
    private readonly UiTextField _code;
    private readonly UiButton _join;
    private int _joins;
    private int _addressSubmits;

    /// <summary>
    /// Creation order and height on the screen agree (Address, Code, Join), and the focus tests
    /// rely on that order. The frame stepped at the end lets the screen come up, as some tests read
    /// labels or focus before they step one.
    /// </summary>
    public UiTextFieldTests()
    {
        _address = Field(_screen, "Address", new Vector2(0, 300), maxLength: 12);
        _address.Placeholder = "address:port";
        _code = Field(_screen, "Code", new Vector2(0, 100), maxLength: 6);
        // A party code: letters only, stored upper case.
        _code.Filter = static c => char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : '\0';
        _join = UiFixture.Button(_screen, "Join", new Vector2(0, -200), new Vector2(300, 120));
        _join.AddClickHandler(() => _joins++);
        // A field shares its object with a button, so Enter in the field arrives as that button's
        // click. Counting the clicks tells a submit apart from a press that merely focuses.
        _address.SceneObject.GetComponent<UiButton>()!.AddClickHandler(() => _addressSubmits++);
        _ui.Show(_screen);
        _ui.Host.StepFrame();
    }

    public void Dispose() => _ui.Dispose();

    private InputState Input => _ui.Host.Scene.Input;

    /// <summary>
    /// The cast holds only while the fixture's host is given a MemoryClipboard; any other clipboard
    /// makes it throw.
    /// </summary>
    private MemoryClipboard Clipboard => (MemoryClipboard)_ui.Host.Scene.Devices.Clipboard;

    /// <summary>
    /// Each row is the keys, the expected text and the expected caret index. In the last row Home
    /// puts the caret at 0, three Rights stop at the end, 2, and Backspace takes the b, leaving "a"
    /// with the caret at 1. The long row is cut at the address field's 12 characters, and
    /// Backspace, Delete and Left in an empty field do nothing.
    /// </summary>
    public static TheoryData<string, string, int> Edits => new()
    {
        // Typed text with keys between braces: {<} Left, {>} Right, {H} Home, {E} End, {B} Backspace, {D} Delete.
        { "127.0.0.1", "127.0.0.1", 9 },
        { "abc{B}{B}d", "ad", 2 },
        { "abc{<}{<}x", "axbc", 2 },
        { "abc{H}{D}z{E}!", "zbc!", 4 },
        { "{B}{D}{<}ab", "ab", 2 },
        { "hello world, too long", "hello world,", 12 },
        { "ab{H}{>}{>}{>}{B}", "a", 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void TypingAndTheEditingKeysChangeTheTextAtTheCaret(string keys, string text, int caret)
    {
        Focus(_address);
        Play(keys);

        Assert.Equal(text, _address.Text);
        Assert.Equal(caret, _address.Caret);
        Assert.Equal(text, LabelOf(_address).Text);
    }

    /// <summary>
    /// The placeholder lives in the label only. Typing a character and removing it must bring it
    /// back while Text stays empty, so code that reads Text never gets the hint.
    /// </summary>
    [Fact]
    public void AnEmptyFieldShowsItsPlaceholderInThePlaceholderColour()
    {
        Assert.Equal("address:port", LabelOf(_address).Text);
        Assert.Equal(_address.PlaceholderColor, LabelOf(_address).Color);

        Focus(_address);
        Play("1{B}");

        Assert.Equal("", _address.Text);
        Assert.Equal("address:port", LabelOf(_address).Text);
    }

    /// <summary>
    /// The cap counts characters that were kept, not typed: "abc123def" is nine characters, but the
    /// three digits are refused and all six letters fit. The whole string arrives in a single
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("abc123def", "ABCDEF")]
    [InlineData("xy z-w", "XYZW")]
    [InlineData("ABCDEFGHIJ", "ABCDEF")]
    public void AFilterKeepsAndChangesCharactersAndTheLengthIsCapped(string typed, string kept)
    {
        Focus(_code);
        Input.TypeText(typed);
        _ui.Host.StepFrame();

        Assert.Equal(kept, _code.Text);
    }

    /// <summary>
    /// The cases cover the length cap, which cuts the first one just before its colon, the stop at
    /// a line break, and a leading tab that is dropped rather than inserted.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:27015", "192.168.1.20")]
    [InlineData("10.0.0.1\nsecond line", "10.0.0.1")]
    [InlineData("\t10.0.0.7", "10.0.0.7")]
    public void PasteInsertsTheClipboardsFirstLineAtTheCaretUpToTheLength(string clipboard, string text)
    {
        Focus(_address);
        Clipboard.Text = clipboard;
        Input.PressPaste();
        _ui.Host.StepFrame();

        Assert.Equal(text, _address.Text);
    }

    [Fact]
    public void PasteWithAnEmptyClipboardChangesNothing()
    {
        Focus(_address);
        Play("ab");
        // Comparing Version as well as the text shows that an empty paste does not count as an
        // edit.
        var version = _address.Version;
        Clipboard.Text = null;
        Input.PressPaste();
        _ui.Host.StepFrame();

        Assert.Equal("ab", _address.Text);
        Assert.Equal(version, _address.Version);
    }

    /// <summary>
    /// Address has the focus from the start, so the first Tab only shows the mark there and the
    /// second one moves to Code.
    /// </summary>
    [Fact]
    public void FieldsTakeTheirPlaceInTheTabOrderAndOnlyTheFocusedOneIsTypedInto()
    {
        Assert.Equal(["Address", "Code", "Join"], Names(_ui.Canvas.Focus.Order));
        Key(InputKey.Tab); // the first focus key shows the mark where the focus is
        Play("1.2");
        Key(InputKey.Tab);
        Play("ab");

        Assert.Equal("1.2", _address.Text);
        Assert.Equal("AB", _code.Text);
        Assert.Same(_code.SceneObject, _ui.Canvas.Focus.Focused!.SceneObject);
    }

    /// <summary>
    /// Here, unlike after the screen comes up, the first focus key must move at once, since a press
    /// into the field has already told the player where the focus is.
    /// </summary>
    [Theory]
    [InlineData("Address", InputKey.Tab, "Code")]
    [InlineData("Code", InputKey.BackTab, "Address")]
    [InlineData("Code", InputKey.Tab, "Join")]
    [InlineData("Address", InputKey.Down, "Code")]
    public void AfterAPressIntoAFieldAndTypingTheFirstFocusKeyMovesOn(string pressed, InputKey key, string next)
    {
        // The pointer wanders off the field before the key, as a hand going back to the keyboard does.
        Focus(pressed == "Address" ? _address : _code);
        Play("ab");
        Input.InjectPointerMove(_ui.Canvas.ButtonCenter(_join));
        _ui.Host.StepFrame();

        Key(key);

        Assert.Equal(next, _ui.Canvas.Focus.Focused!.SceneObject.Name);
        Assert.True(_ui.Canvas.Focus.MarkShown);
        // Lowered before comparing, because the code field's filter stores "ab" as "AB" while the
        // address field keeps it as typed.
        Assert.Equal("ab", (pressed == "Address" ? _address : _code).Text.ToLowerInvariant());
    }

    /// <summary>
    /// Follows a player through the whole form: one Tab per step has to be enough, or the code
    /// would end up in the address.
    /// </summary>
    [Fact]
    public void TheCodeTypedAfterAPressIntoTheAddressAndOneTabGoesIntoTheCodeField()
    {
        Focus(_address);
        Play("1.2");
        Key(InputKey.Tab);
        Play("ab");
        Key(InputKey.Tab);

        Assert.Equal("1.2", _address.Text);
        Assert.Equal("AB", _code.Text);
        Assert.Same(_join, _ui.Canvas.Focus.Focused);
    }

    /// <summary>
    /// A field's button treats the pointer differently from a plain button: the press moves the
    /// focus and runs no click handler, and Enter does run it.
    /// </summary>
    [Fact]
    public void APressOnAFieldFocusesItWithoutPressingItAndEnterPressesIt()
    {
        Focus(_address);
        Assert.Same(_address.SceneObject, _ui.Canvas.Focus.Focused!.SceneObject);
        Assert.Equal(0, _addressSubmits);

        Key(InputKey.Enter);

        Assert.Equal(1, _addressSubmits);
        Assert.Equal(0, _joins);
    }

    [Fact]
    public void SpaceTypesASpaceInAFieldAndPressesTheFocusedButtonElsewhere()
    {
        Focus(_address);
        // The key and its character are queued together in one frame. The field must take the
        // character and also keep the key from pressing its own button.
        Input.PressKey(InputKey.Space);
        Input.TypeChar(' ');
        _ui.Host.StepFrame();
        Assert.Equal(" ", _address.Text);
        Assert.Equal(0, _addressSubmits);

        // This press counts the first join but leaves the focus on the address, so it takes three
        // Downs to reach Join: show the mark, go to Code, go to Join. Space then makes the second
        // join.
        _ui.Press(_join);
        Key(InputKey.Down); // shows the mark on the field
        Key(InputKey.Down);
        Key(InputKey.Down);
        Assert.Same(_join, _ui.Canvas.Focus.Focused);
        Key(InputKey.Space);
        Assert.Equal(2, _joins);
    }

    /// <summary>
    /// While a field has the focus, key presses are withheld from components that tick after the
    /// canvas, even when no character comes with them. They get through again once the focus is on
    /// a plain button.
    /// </summary>
    [Fact]
    public void TheKeysAFieldTypesWithDoNotReachWhatReadsTheKeysAfterTheCanvas()
    {
        var reader = new SceneObject("SeatKeys").AddComponent<KeyReader>();
        _ui.Host.Scene.Add(reader.SceneObject);
        Focus(_address);

        // The lobby's seat keys: Left Shift, C, M, Right Ctrl.
        Input.PressKey(InputKey.LeftShift);
        Input.PressKey(InputKey.C);
        Input.TypeChar('C');
        Input.PressKey(InputKey.M);
        Input.TypeChar('m');
        Input.PressKey(InputKey.RightControl);
        _ui.Host.StepFrame();

        Assert.Equal("Cm", _address.Text);
        Assert.Equal(0, reader.Presses);

        // Pressing Join does not take the focus from the address, so a C key is still withheld. No
        // character is queued with it, which is why the text stays "Cm".
        _ui.Press(_join);
        Input.PressKey(InputKey.C);
        _ui.Host.StepFrame();
        Assert.Equal(0, reader.Presses);
        Assert.Equal("Cm", _address.Text);
        Key(InputKey.Tab); // shows the mark on the field
        Key(InputKey.Tab);
        Key(InputKey.Tab);
        Assert.Same(_join, _ui.Canvas.Focus.Focused);
        Input.PressKey(InputKey.C);
        _ui.Host.StepFrame();
        Assert.Equal(1, reader.Presses);
    }

    /// <summary>
    /// Hovering must not move the focus, or typing would stop whenever the pointer lay over a
    /// button.
    /// </summary>
    [Fact]
    public void ThePointerPassingOverAButtonLeavesTheFocusOnTheField()
    {
        Focus(_address);
        _ui.Host.Scene.Input.InjectPointerMove(_ui.Canvas.ButtonCenter(_join));
        _ui.Host.StepFrame();
        Play("ab");

        Assert.Equal("ab", _address.Text);
    }

    [Fact]
    public void TheCaretStandsAfterTheCharacterBeforeItAndBlinks()
    {
        Focus(_address);
        Play("1111");
        var label = LabelOf(_address);
        // The label is the source of the text's draw command and the field itself is the source of
        // the caret's, so the two can be looked up separately.
        var text = _ui.CommandOf(label);
        var caret = _ui.CommandOf(_address);
        Assert.Equal(text.Rect.Right, caret.Rect.X, 0.5f);

        Play("{<}{<}");
        caret = _ui.CommandOf(_address);
        // Four equal glyphs make the expected place easy: two steps left of the end is half the
        // text's width. The earlier text rect can be reused because moving the caret does not move
        // the text.
        Assert.Equal(text.Rect.X + (text.Rect.Width / 2), caret.Rect.X, 0.5f);

        // Shown for half a second after the last edit, then hidden for half a second, and so on.
        var shown = new List<bool>();
        // The samples fall at 0.25, 0.75, 1.25 and 1.75 seconds, the middle of each half-second
        // phase, so being a few frames off cannot change the result.
        foreach (var seconds in new[] { 0.25f, 0.5f, 0.5f, 0.5f })
        {
            _ui.Host.StepFrames(Frames(seconds));
            shown.Add(HasCommandOf(_address));
        }
        Assert.Equal([true, false, true, false], shown);
    }

    [Fact]
    public void OnlyTheFocusedFieldDrawsACaret()
    {
        // A screen's first button has the focus when it comes up: here the address field.
        Assert.True(HasCommandOf(_address));
        Assert.False(HasCommandOf(_code));

        _ui.Press(_join);
        Key(InputKey.Tab); // shows the mark on the address field
        Key(InputKey.Tab);
        Assert.True(HasCommandOf(_code));
        Key(InputKey.Tab);

        // With the focus on a plain button neither field may draw a caret.
        Assert.Same(_join, _ui.Canvas.Focus.Focused);
        Assert.False(HasCommandOf(_address));
        Assert.False(HasCommandOf(_code));
    }

    [Fact]
    public void AFocusedFieldAllocatesNothingWhileIdleOrRefusingKeys()
    {
        Focus(_code);
        Play("abcdef");
        // Some frames run before measuring so that one-time allocations, such as buffers growing
        // to size, are not counted.
        for (var i = 0; i < 10; i++)
        {
            _ui.Host.StepFrame();
            _ui.Canvas.BuildDrawList(540, 960);
        }

        var rounds = AllocationRounds.Measure(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                // A full field refuses more letters, a filtered one refuses digits: nothing changes, nothing is made.
                Input.TypeChar((i & 1) == 0 ? 'x' : '7');
                Input.PressKey(InputKey.X);
                _ui.Host.StepFrame();
                _ui.Canvas.BuildDrawList(540, 960);
            }
        });

        Assert.Equal("ABCDEF", _code.Text);
        Assert.True(rounds.Quietest == 0, rounds.ToString());
    }

    [Fact]
    public void TypingMakesOnlyTheNewText()
    {
        Focus(_code);
        Play("ab");
        _ui.Canvas.BuildDrawList(540, 960);

        var rounds = AllocationRounds.Measure(() =>
        {
            // "c" and Backspace alternate and the count is even, so a round ends at the two
            // letters it began with and the next one does the same work.
            for (var i = 0; i < 200; i++)
            {
                Play((i & 1) == 0 ? "c" : "{B}");
                _ui.Canvas.BuildDrawList(540, 960);
            }
        });

        // One short string per change and one for the caret's measure: well under a hundred bytes each.
        Assert.True(rounds.Quietest is >= 1 and <= 200 * 100, rounds.ToString());
    }

    /// <summary>
    /// Turns seconds into whole frames. It rounds because the division can land just under a whole
    /// number, and a plain cast would then lose a frame.
    /// </summary>
    private int Frames(double seconds) => (int)Math.Round(seconds / _ui.Host.Options.FrameTime);

    /// <summary>
    /// Puts the button and the text field on one object and the label on a child stretched over it.
    /// Focus and the constructor find the button through the field's object, so the two must stay
    /// together.
    /// </summary>
    private static UiTextField Field(SceneObject parent, string name, Vector2 position, int maxLength)
    {
        var button = UiFixture.Button(parent, name, position, new Vector2(800, 120), UiFixture.Grey);
        var field = button.SceneObject.AddComponent<UiTextField>();
        field.MaxLength = maxLength;
        var labelObject = new SceneObject("Label", button.SceneObject);
        UiRect.Stretched(labelObject);
        var label = labelObject.AddComponent<UiText>();
        label.HorizontalAlign = HorizontalAlign.Left;
        label.FontSize = 50;
        field.Label = label;
        return field;
    }

    /// <summary>
    /// Field sets the label on both fields, so it is not null here.
    /// </summary>
    private static UiText LabelOf(UiTextField field) => field.Label!;

    private static List<string> Names(IReadOnlyList<UiButton> buttons)
    {
        var names = new List<string>();
        foreach (var button in buttons)
        {
            names.Add(button.SceneObject.Name);
        }
        return names;
    }

    /// <summary>
    /// Builds a new draw list on each call, so the answer reflects the blink and focus of the
    /// present frame. Sources are compared by reference, and a match on a field means that its
    /// caret is drawn.
    /// </summary>
    private bool HasCommandOf(object source)
    {
        var list = _ui.Canvas.BuildDrawList(540, 960);
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Source, source))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Presses at the centre of the field's button, which moves the focus there without running its
    /// click handlers.
    /// </summary>
    private void Focus(UiTextField field) => _ui.Press(field.SceneObject.GetComponent<UiButton>()!);

    private void Key(InputKey key)
    {
        Input.PressKey(key);
        _ui.Host.StepFrame();
    }

    /// <summary>Types the text one frame per character or brace key, as a player would.</summary>
    private void Play(string keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == '{')
            {
                // A letter that is not listed counts as Delete, so a mistyped group does not fail.
                // A '{' cannot be typed as text, and one at the very end of the string would read
                // past it.
                Input.PressKey(keys[i + 1] switch
                {
                    '<' => InputKey.Left,
                    '>' => InputKey.Right,
                    'H' => InputKey.Home,
                    'E' => InputKey.End,
                    'B' => InputKey.Backspace,
                    _ => InputKey.Delete,
                });
                // Together with the loop's own step this passes a whole three-character group: in
                // "abc{B}d" the brace at 3 is followed by the d at 6.
                i += 2;
            }
            else
            {
                Input.TypeChar(keys[i]);
            }
            _ui.Host.StepFrame();
        }
    }

    /// <summary>Counts presses of C, as the lobby's seat keys are read after the canvas.</summary>
    private sealed class KeyReader : Component, IFrameTick
    {
        /// <summary>
        /// Adds up over all frames, so zero means that no C got through since the reader was added.
        /// </summary>
        public int Presses { get; private set; }

        public int Order => FuseParty.Game.Core.GameFrameOrder.Screens;

        public void Tick() => Presses += Scene.Input.KeyPresses(InputKey.C);
    }
}
